using System.Globalization;

namespace Kestrix.Game.Foundation;

/// <summary>Short number texts: 1500 as 1.5K, 1234567 as 1.23M.</summary>
public static class NumberHelper
{
    /// <summary>Value i stands for the factor 10^(3·i); "p" is never shown.</summary>
#pragma warning disable CS8981 // the name is the one the rest of the system uses
    public enum suffixes
    {
        p = 0,
        K = 1,
        M = 2,
        B = 3,
        T = 4,
        Q = 5,
    }
#pragma warning restore CS8981

    public static string numberFormat(long money)
    {
        string s = money.ToString(CultureInfo.CurrentCulture);
        for (int i = 0; i <= 5; i++)
        {
            float x = MathF.Pow(10, 3 * i);
            if (x > money) return s;
            float shown = MathF.Round(money / x, 2, MidpointRounding.ToEven);
            s = shown.ToString(CultureInfo.CurrentCulture) + (i == 0 ? "" : ((suffixes)i).ToString());
        }
        return s;
    }
}
