namespace Kestrix.Game.Data;

/// <summary>A language the string table holds; the file is content/texts/&lt;code&gt;.json.</summary>
public enum Language
{
    English,
    Chinese,
}
