using Kestrix.Engine.UI;

namespace Kestrix.Game.Foundation;

/// <summary>
/// A label with a template; placeholders "{0}", "{1}", … are filled by <see cref="SetData(int[])"/>. Bound to a key
/// of the string table (<see cref="SetKey(string)"/>), the template is that key's text in the current language, and
/// a change of language shows the new text with the same values in place.
/// </summary>
public class Text : Node
{
    public string parameter = "";
    /// <summary>The string-table key the template comes from, or null for a template set as it is (numbers, times).</summary>
    public string? key;

    private string[]? _data;
    private int _version = -1;

    public virtual void SetText(string parameter)
    {
        key = null;
        _data = null;
        this.parameter = parameter ?? "";
        Show(this.parameter);
    }

    /// <summary>Shows the text of <paramref name="textKey"/> and follows it when the language changes.</summary>
    public void SetKey(string textKey)
    {
        key = textKey;
        _data = null;
        Resolve();
        Show(parameter);
    }

    /// <summary><see cref="SetKey(string)"/>, then <see cref="SetData(int[])"/>.</summary>
    public void SetKey(string textKey, params int[] parameters)
    {
        key = textKey;
        SetData(parameters);
    }

    /// <summary><see cref="SetKey(string)"/>, then <see cref="SetData(string[])"/>.</summary>
    public void SetKey(string textKey, string[] parameters)
    {
        key = textKey;
        SetData(parameters);
    }

    public virtual void SetData(int[] parameters)
    {
        var strings = new string[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) strings[i] = parameters[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetData(strings);
    }

    public virtual void SetData(string[] parameters)
    {
        if (key != null)
        {
            Resolve();
            _data = parameters;
        }
        string s = parameter;
        for (int i = 0; i < parameters.Length; i++)
            s = s.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", parameters[i], StringComparison.Ordinal);
        Show(s);
    }

    /// <summary>A bound label shows its key's text in the current language again, with the values it was last given.</summary>
    public void Refresh()
    {
        if (key == null) return;
        if (_data != null) SetData(_data);
        else
        {
            Resolve();
            Show(parameter);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Hidden (or cloned from a template) while the language changed.
        if (key != null && _version != Texts.Version) Refresh();
    }

    private void Resolve()
    {
        if (key == null) return;
        parameter = Texts.Get(key);
        _version = Texts.Version;
    }

    /// <summary>What the label shows now.</summary>
    public string Shown => GetComponent<UiText>()?.Text ?? "";

    private static readonly List<UiText> Widgets = new();

    protected virtual void Show(string s)
    {
        Widgets.Clear();
        GameObject.GetComponents(Widgets);
        for (int i = 0; i < Widgets.Count; i++) Widgets[i].Text = s;
        // The list is static, so leftover entries would keep these widgets reachable.
        Widgets.Clear();
    }
}
