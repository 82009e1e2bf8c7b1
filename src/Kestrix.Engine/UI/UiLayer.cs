namespace Kestrix.Engine.UI;

/// <summary>
/// Marks the root of a screen or popup. Whenever a layer is shown or hidden, what the player sees under the
/// pointer has just changed: for the next <see cref="EntranceSeconds"/> (unscaled) no new press is taken by
/// anything, UI or 3D, so the second click of a double click never lands on the screen the first one opened
/// or uncovered. A press that is already down keeps going to where it began.
/// </summary>
public sealed class UiLayer : Component
{
    /// <summary>How long a layer just shown takes no press: the length of the popup entrance.</summary>
    public const float DefaultEntranceSeconds = 0.25f;

    private static float _settledAt = float.NegativeInfinity;

    public float EntranceSeconds { get; set; } = DefaultEntranceSeconds;

    /// <summary>A layer was shown or hidden too recently for a new press or key to count.</summary>
    public static bool IsSettling => Time.UnscaledTime < _settledAt;

    /// <summary>Unscaled time at which the last change of layers has settled.</summary>
    public static float SettledAt => _settledAt;

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    private void Changed() => _settledAt = MathF.Max(_settledAt, Time.UnscaledTime + EntranceSeconds);

    static UiLayer() => StaticReset.Register(static () => _settledAt = float.NegativeInfinity);
}
