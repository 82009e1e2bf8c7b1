namespace Kestrix.Game.UI;

/// <summary>What a button is for; each kind has its face colour and the darker lip under it.</summary>
public enum ButtonKind
{
    /// <summary>The main way on (play, continue, claim).</summary>
    Primary,
    /// <summary>A second choice beside the main one.</summary>
    Secondary,
    /// <summary>Something that costs or rewards (watch an ad, a hint).</summary>
    Accent,
    /// <summary>Give up, quit.</summary>
    Danger,
    /// <summary>A light button: on a dark screen, or a plain choice on a card.</summary>
    Neutral,
}
