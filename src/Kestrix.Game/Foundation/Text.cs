/*
 * Keeps a template string and writes it, raw or filled in, to the UiText components on its own
 * object. SetText stores and shows the template; SetData formats values into it, and both end in
 * Show.
 */
using Kestrix.Engine.UI;

namespace Kestrix.Game.Foundation;

/// <summary>A label with a template; placeholders "{0}", "{1}", … are filled by <see cref="SetData(int[])"/>.</summary>
public class Text : Node
{
    public string parameter = "";

    public virtual void SetText(string parameter)
    {
        this.parameter = parameter ?? "";
        Show(this.parameter);
    }

    public virtual void SetData(int[] parameters)
    {
        var strings = new string[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) strings[i] = parameters[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetData(strings);
    }

    public virtual void SetData(string[] parameters)
    {
        // Filling starts from the stored template, which is never overwritten here, so SetData can
        // be called repeatedly.
        string s = parameter;
        for (int i = 0; i < parameters.Length; i++)
            s = s.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", parameters[i], StringComparison.Ordinal);
        Show(s);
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
