namespace Kestrix.Engine.Audio;

/// <summary>A sound in the content folder (WAV or OGG), loaded by the backend on first play.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>Full path of the sound file.</summary>
    public string Path { get; }

    public AudioClip(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>The clip at content/&lt;relative&gt; (with its extension); the name is the file name without it.</summary>
    public static AudioClip FromContent(string relativeWithExtension) =>
        new(System.IO.Path.GetFileNameWithoutExtension(relativeWithExtension), Storage.Resources.FullPath(relativeWithExtension));

    public override string ToString() => Name;
}
