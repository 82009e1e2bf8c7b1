using Kestrix.Engine.UI;

namespace Kestrix.Engine.Feedback;

/// <summary>
/// A timer that runs from <see cref="StartValue"/> towards <see cref="EndValue"/> on game time while started.
/// It raises <see cref="Refreshed"/> every running frame and <see cref="Completed"/> once when it reaches the end
/// value, where it stops. <see cref="Text"/> shows the current value as minutes and seconds ("01:30"), also
/// written to <see cref="Output"/> when set. Counting down, the shown second is rounded up, so the text reads
/// 00:00 only once no time is left (0.4 s left reads 00:01); counting up, it is truncated.
/// </summary>
public sealed class CountdownTimer : Component
{
    private static string?[] _texts = new string?[600];
    private int _shownSeconds = -1;
    private string _text = "00:00";

    public float StartValue { get; set; }
    public float EndValue { get; set; }
    public float CurrentValue { get; set; }
    /// <summary>True: the value falls towards the end value; false: it rises.</summary>
    public bool CountingDown { get; set; } = true;
    public bool IsRunning { get; private set; }

    /// <summary>Optional UI label that shows <see cref="Text"/>.</summary>
    public UiText? Output { get; set; }

    public event Action? Started;
    public event Action? Stopped;
    public event Action? Completed;
    public event Action? Refreshed;

    /// <summary>The current value as "mm:ss", whole seconds rounded up counting down and truncated counting up; minutes do not wrap at 60.</summary>
    public string Text
    {
        get
        {
            RefreshText();
            return _text;
        }
    }

    public void StartCountdown()
    {
        // Make every text this run can show now, so the running timer allocates nothing.
        int top = (int)MathF.Min(359_999, MathF.Ceiling(MathF.Max(StartValue, MathF.Max(CurrentValue, EndValue))));
        for (int i = 0; i <= top; i++) Format(i);
        IsRunning = true;
        RefreshText();
        Started?.Invoke();
    }

    public void StopCountdown()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stopped?.Invoke();
    }

    /// <summary>Removes every listener of <see cref="Completed"/> (a new run wires its own).</summary>
    public void ClearCompletedListeners() => Completed = null;

    protected override void Update()
    {
        if (!IsRunning) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return; // paused: nothing changes
        CurrentValue += CountingDown ? -dt : dt;
        bool done = CountingDown ? CurrentValue <= EndValue : CurrentValue >= EndValue;
        if (done) CurrentValue = EndValue;
        RefreshText();
        Refreshed?.Invoke();
        if (!done) return;
        IsRunning = false;
        Completed?.Invoke();
    }

    private void RefreshText()
    {
        float value = MathF.Max(0, CurrentValue);
        int seconds = (int)(CountingDown ? MathF.Ceiling(value) : value);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _text = Format(seconds);
        if (Output != null) Output.Text = _text;
    }

    /// <summary>Whole seconds as "mm:ss"; each text is made once and reused, so a running timer allocates nothing.</summary>
    public static string Format(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds >= _texts.Length)
        {
            if (seconds > 359_999) return Make(seconds);
            Array.Resize(ref _texts, System.Math.Max(seconds + 1, _texts.Length * 2));
        }
        return _texts[seconds] ??= Make(seconds);
    }

    private static string Make(int seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seconds / 60:00}:{seconds % 60:00}");
}
