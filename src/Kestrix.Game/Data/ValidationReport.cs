using System.Text.Json;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>What <see cref="ContentValidator"/> found: errors as "file: field: message", and the counts of the summary line.</summary>
public sealed class ValidationReport
{
    public List<string> Errors { get; } = new();
    public int MainLevels { get; set; }
    public int SpecialLevels { get; set; }
    public int Challenges { get; set; }

    public string Summary => $"{MainLevels} main levels, {SpecialLevels} special levels, {Challenges} challenges, {Errors.Count} errors";
}
