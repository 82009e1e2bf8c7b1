using System.Text.Json;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;

namespace Kestrix.LevelTool;

/// <summary>A level or challenge file named on the command line, read strictly and told apart by its fields.</summary>
internal static class ContentFile
{
    private static bool IsChallenge(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes[JsonText.BomLength(bytes.Span)..], StrictJson.DocumentOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                (doc.RootElement.TryGetProperty("challengePreviewTemplate", out _) || doc.RootElement.TryGetProperty("chapters", out _));
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Every fault of one file as "file: field: message".</summary>
    public static List<string> Validate(string path)
    {
        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        if (bytes == null) return errors.Select(e => $"{path}: {e}").ToList();
        return IsChallenge(bytes) ? ContentValidator.ValidateChallengeFile(path) : ContentValidator.ValidateLevelFile(path);
    }

    /// <summary>The picture of a level (its solved board) or a challenge (its model), or null with the faults.</summary>
    public static Image? Picture(string path, int size, out List<string> faults, bool symbols = false)
    {
        var errors = new List<string>();
        var bytes = StrictJson.ReadFile(path, errors);
        Image? image = null;
        if (bytes != null && IsChallenge(bytes))
        {
            var d = ChallengeData.Read(bytes, errors);
            if (d != null && errors.Count == 0) image = Thumbnails.Challenge(d.challengePreviewTemplate, size);
        }
        else if (bytes != null)
        {
            var file = LevelFile.Read(bytes, errors);
            // The picture is the board; faults of the shapes do not spoil it.
            errors.RemoveAll(e => e.StartsWith("blockDatas", StringComparison.Ordinal));
            if (file != null && errors.Count == 0)
            {
                file.blockDatas = new List<BlockDataFile>();
                var t = file.ToTemplate(errors);
                if (errors.Count == 0) image = Thumbnails.Level(t, size, symbols);
            }
        }
        faults = errors.Select(e => $"{path}: {e}").ToList();
        return image;
    }
}
