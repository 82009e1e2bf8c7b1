using System.Globalization;
using System.Numerics;

namespace Kestrix.Game.Platform;

/// <summary>
/// One configuration value as its text. <see cref="LongValue"/> reads an integer: values beyond the 64-bit range
/// keep their low 64 bits; anything that is not an integer reads as 0.
/// </summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text) => Text = text;

    public string? Text { get; }

    public long LongValue
    {
        get
        {
            if (string.IsNullOrEmpty(Text)) return 0;
            if (long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return v;
            if (!BigInteger.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big)) return 0;
            return unchecked((long)(ulong)(big & ulong.MaxValue));
        }
    }
}
