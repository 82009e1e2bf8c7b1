using System.Globalization;
using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Game.Data;

namespace Kestrix.Game.Foundation;

/// <summary>
/// The string table in the player's language. Screens ask by key (<see cref="Get"/>, <see cref="Format"/>) or bind
/// a label to a key (<see cref="Text.SetKey(string)"/>), so that a change of language redraws every label in place.
/// The language is, in this order: the run's <c>--language</c>, the stored choice of the settings popup, the
/// operating system's. Log lines and analytics never come from here.
/// </summary>
public static class Texts
{
    private static StringTable? _table;
    private static bool _loadTried;
    private static Language? _runLanguage;
    private static Language _system;
    private static Language _current;

    static Texts() => StaticReset.Register(static () =>
    {
        _table = null;
        _loadTried = false;
        _runLanguage = null;
        _system = Language.English;
        _current = Language.English;
        Version = 0;
    });

    /// <summary>The language texts are shown in.</summary>
    public static Language Current => _current;

    /// <summary>Grows with each change of language; a label that was hidden meanwhile catches up when shown.</summary>
    public static int Version { get; private set; }

    /// <summary>The stored choice: <see cref="StoredKeys.LanguageSystem"/>, English or Chinese.</summary>
    public static int Choice
    {
        get
        {
            int v = StoredKeys.Language.Value;
            return v is StoredKeys.LanguageEnglish or StoredKeys.LanguageChinese ? v : StoredKeys.LanguageSystem;
        }
    }

    /// <summary>At the start of a run: the table of the content folder and the languages the launch asks for.</summary>
    public static void Start(GameOptions options)
    {
        EnsureTable();
        _system = options.SystemLanguage ?? Languages.FromSystem();
        _runLanguage = options.Language;
        Apply(Resolve());
        Log.Info($"language: {Languages.Code(_current)}" + (_runLanguage != null ? " (--language)" : Choice != StoredKeys.LanguageSystem ? " (settings)" : " (system)"));
    }

    /// <summary>The settings popup's choice: stored, and shown at once in every label (it replaces a run's --language).</summary>
    public static void Choose(int choice)
    {
        StoredKeys.Language.Value = choice is StoredKeys.LanguageEnglish or StoredKeys.LanguageChinese ? choice : StoredKeys.LanguageSystem;
        _runLanguage = null;
        Apply(Resolve());
    }

    private static Language Resolve() => _runLanguage ?? Choice switch
    {
        StoredKeys.LanguageEnglish => Language.English,
        StoredKeys.LanguageChinese => Language.Chinese,
        _ => _system,
    };

    private static readonly List<Text> Labels = new();

    private static void Apply(Language language)
    {
        if (language == _current && Version > 0) return;
        _current = language;
        Version++;
        // Every label bound to a key, shown or not, redraws now; clones made later resolve their key when shown.
        Labels.Clear();
        var roots = EngineLoop.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(Labels, includeInactive: true);
        for (int i = 0; i < Labels.Count; i++) Labels[i].Refresh();
        Labels.Clear();
    }

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself when the table lacks it.</summary>
    public static string Get(string key)
    {
        EnsureTable();
        return _table?.Get(_current, key) ?? key;
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1}, … replaced by the arguments (numbers in plain decimal).</summary>
    public static string Format(string key, params object[] args)
    {
        string s = Get(key);
        for (int i = 0; i < args.Length; i++)
            s = s.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(args[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return s;
    }

    /// <summary>The shown name of a challenge.</summary>
    public static string ChallengeName(string challengeName) => Get(TextKeys.ChallengeName(challengeName));

    /// <summary>The texts of one language, for checks.</summary>
    public static IReadOnlyDictionary<string, string> All(Language language)
    {
        EnsureTable();
        return _table?.TextsOf(language) ?? new Dictionary<string, string>();
    }

    // The start checked the table (ContentCheck); a run without that check (a test that builds one screen) still
    // gets it, or the keys themselves with one error line.
    private static void EnsureTable()
    {
        if (_loadTried) return;
        _loadTried = true;
        var errors = new List<string>();
        IEnumerable<string> challenges = [];
        try
        {
            challenges = Resources.Load<ChallengeCollection>(ContentPaths.ChallengeCollection).challengeNames;
        }
        catch (ResourceException e)
        {
            errors.Add(e.Message);
        }
        _table = StringTable.Load(Resources.ContentRoot, challenges, errors);
        if (errors.Count > 0) Log.Error($"texts: {errors[0]}");
    }
}
