using Kestrix.Engine.UI;

namespace Kestrix.Engine.Feedback;

/// <summary>
/// A full-window veil over everything else. While active it fades towards <see cref="ActiveOpacity"/>, while
/// inactive towards clear, on unscaled time so a paused game still fades. It never takes the finger. With
/// <see cref="RevealOnSceneLoad"/> every scene load starts veiled and clears, a soft cut between scenes.
/// </summary>
public sealed class ScreenFader : Component
{
    public const int SortingOrder = 5000;

    private UiImage? _veil;
    private float _activeOpacity = 1f;

    /// <summary>The opacity, 0 to 1, the fader shows while active.</summary>
    public float ActiveOpacity
    {
        get => _activeOpacity;
        set => _activeOpacity = Math.Clamp(value, 0f, 1f);
    }

    public Color Color { get; set; } = Color.Black;
    /// <summary>Seconds from clear to the active opacity and back.</summary>
    public float Duration { get; set; } = 0.3f;
    public bool IsActive { get; private set; }
    public bool RevealOnSceneLoad { get; set; } = true;
    /// <summary>The opacity shown this frame.</summary>
    public float Opacity { get; private set; }

    /// <summary>A kept fader on its own topmost canvas.</summary>
    public static ScreenFader Create(string name = "ScreenFader")
    {
        var canvas = Canvas.Create(name, SortingOrder);
        DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<ScreenFader>();
    }

    protected override void Awake()
    {
        var go = GameObject.CreateUi("veil", Transform);
        go.RectTransform!.Stretch();
        go.AddComponent<WindowFill>();
        _veil = go.AddComponent<UiImage>();
        _veil.RaycastTarget = false;
        Apply();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    public void FadeIn() => IsActive = true;

    public void FadeOut() => IsActive = false;

    /// <summary>Shows the active opacity at once, then fades to clear.</summary>
    public void Reveal()
    {
        Opacity = ActiveOpacity;
        IsActive = false;
        Apply();
    }

    private void OnSceneLoaded()
    {
        if (RevealOnSceneLoad) Reveal();
    }

    protected override void Update()
    {
        float target = IsActive ? ActiveOpacity : 0f;
        if (Opacity == target) return;
        float step = Duration <= 0 ? 1f : Time.UnscaledDeltaTime / Duration;
        Opacity = Opacity < target ? MathF.Min(target, Opacity + step) : MathF.Max(target, Opacity - step);
        Apply();
    }

    private void Apply()
    {
        if (_veil == null) return;
        _veil.Color = Color.WithAlpha(Color.a * Opacity);
        bool show = Opacity > 0;
        if (_veil.GameObject.ActiveSelf != show) _veil.GameObject.SetActive(show);
    }
}
