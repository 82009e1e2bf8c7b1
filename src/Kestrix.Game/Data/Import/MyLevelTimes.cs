using System.Globalization;

namespace Kestrix.Game.Data.Import;

/// <summary>Times as the list and the win screen show them: 1:05.3.</summary>
public static class MyLevelTimes
{
    public static string Format(float seconds)
    {
        int tenths = Math.Max(0, (int)MathF.Round(seconds * 10));
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}
