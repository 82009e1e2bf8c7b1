/*
 * Synthesizes the game's sound effects and music and saves each as a WAV file named after it. Run
 * builds the full list of targets first and then renders and writes them one by one.
 */
using static Kestrix.LevelTool.OutputTarget;

namespace Kestrix.LevelTool.Commands;

/// <summary>sounds --out DIR: the eight sound effects and the music track.</summary>
internal sealed class SoundsCommand : ToolCommand
{
    public SoundsCommand() : base("sounds", "the eight sound effects and the music track") =>
        Value("out", "DIR", "the folder the WAV files go to", required: true);

    public override int Run(ToolArgs a)
    {
        a.NoPositional("sounds");
        string dir = a.Require("out");
        var targets = Synth.EffectNames.Append(Synth.MusicName).Select(n => Path.Combine(dir, n + ".wav")).ToList();
        // All targets are checked before the first write, so one foreign file refuses the whole
        // run instead of leaving the set half replaced. Existing files that start with RIFF are
        // overwritten without asking.
        foreach (var t in targets)
            if (File.Exists(t) && !HasSignature(t, "RIFF"u8))
                throw new UsageException($"--out: {t} exists and is not a WAV file; refusing to overwrite it");
        foreach (var name in Synth.EffectNames) SafeFile.Write(Path.Combine(dir, name + ".wav"), Synth.Wav(Synth.Effect(name)));
        SafeFile.Write(Path.Combine(dir, Synth.MusicName + ".wav"), Synth.Wav(Synth.Music()));
        Console.WriteLine($"{dir}: {Synth.EffectNames.Length} effects and 1 music track");
        return 0;
    }
}
