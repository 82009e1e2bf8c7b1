using System.Text.RegularExpressions;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.UI;
using Kestrix.Game.Screens;
using Kestrix.Game.Tests.Support;

namespace Kestrix.Game.Tests.Screens;

/// <summary>
/// One language on screen at a time: every text of every screen and popup is a text of the table in the current
/// language (or only digits and marks), and the settings' Language row changes all of them in place.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LanguageTests
{
    /// <summary>Every text of the scene with a letter in it, shown or not, with where it is.</summary>
    private static List<(string Where, string Text, bool Shown)> SceneTexts()
    {
        var list = new List<UiText>();
        foreach (var root in EngineLoop.Roots) root.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(t => t.Text.Any(char.IsLetter)).Select(t => (PathOf(t), t.Text, t.GameObject.ActiveInHierarchy)).ToList();
    }

    private static string PathOf(UiText t)
    {
        var names = new List<string>();
        for (var tr = t.Transform; tr != null; tr = tr.Parent) names.Add(tr.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// The table's texts of one language as whole-text patterns, placeholders standing for numbers (a hidden
    /// label may still hold its bare template: it is filled before it is shown).
    /// </summary>
    private static Regex TableOf(Language language, bool shown)
    {
        string number = shown ? "-?[0-9]+" : @"(?:-?[0-9]+|\{[0-9]+})";
        var alternatives = Texts.All(language).Values.Distinct().Select(v => Regex.Replace(Regex.Escape(v), @"\\\{[0-9]+}", number.Replace("$", "$$")));
        return new Regex("^(?:" + string.Join('|', alternatives) + ")$");
    }

    /// <summary>Every text with a letter must be a table text of <paramref name="language"/>; English ones have no Chinese.</summary>
    private static void AssertAllFromTable(Language language, string screen)
    {
        var shownTable = TableOf(language, shown: true);
        var hiddenTable = TableOf(language, shown: false);
        var stray = SceneTexts().Where(t => !(t.Shown ? shownTable : hiddenTable).IsMatch(t.Text) || (language == Language.English && Regex.IsMatch(t.Text, @"\p{IsCJKUnifiedIdeographs}")))
            .Select(t => $"{t.Where}: \"{t.Text}\"").ToList();
        Assert.True(stray.Count == 0, $"{screen} ({Languages.Code(language)}): not a text of the table:\n" + string.Join('\n', stray));
    }

    private static string[] Shown() => SceneTexts().Where(t => t.Shown).Select(t => t.Text).ToArray();

    public static TheoryData<string, Language> EveryScreen()
    {
        var data = new TheoryData<string, Language>();
        foreach (var language in Languages.All)
            foreach (var screen in ScreenPreview.Names.Prepend("home"))
                data.Add(screen, language);
        return data;
    }

    /// <summary>A text each screen shows, so that a screen that did not come up fails.</summary>
    private static readonly Dictionary<string, string> Headline = new()
    {
        ["home"] = TextKeys.HomePlay, ["game"] = TextKeys.TutorialTray, ["time-up"] = TextKeys.TimeUpTitle, ["failed"] = TextKeys.FailedTitle,
        ["settings"] = TextKeys.SettingsLanguage, ["settings-keys"] = TextKeys.SettingsTitle, ["rate"] = TextKeys.RateTitle,
        ["win"] = TextKeys.WinProgress, ["win-special"] = TextKeys.WinSpecial, ["win-challenge"] = TextKeys.WinChallenge,
        ["special-unlocked"] = TextKeys.SpecialUnlockedTitle, ["challenge-unlocked"] = TextKeys.ChallengeUnlockedTitle,
        ["levels"] = TextKeys.ListLevels, ["challenges"] = TextKeys.ListChallenges, ["level-preview"] = TextKeys.ListDragHint,
        ["challenge-preview"] = TextKeys.ChallengeName("apple_tree"), ["tap-to-continue"] = TextKeys.TutorialTapToContinue,
        ["lesson-hold"] = TextKeys.TutorialHoldAndDrag, ["gift"] = TextKeys.GiftTitle, ["challenge-failed"] = TextKeys.ChallengeFailedTitle,
        ["review"] = TextKeys.ReviewTitle,
    };

    /// <summary>As <c>--open SCREEN</c> on a fresh data folder (the home screen: a later launch), with the system's language given.</summary>
    [Theory]
    [MemberData(nameof(EveryScreen))]
    public void EveryScreenShowsOnlyTextsOfItsLanguage(string screen, Language language)
    {
        using var game = new GameHarness(boot: false);
        // The first level's lesson holds the countdown the other screens wait for: past it, as a later launch is.
        if (screen is not ("game" or "tap-to-continue" or "lesson-hold")) LaterLaunch();
        GameBoot.Start(new GameOptions { Open = screen == "home" ? null : screen, SystemLanguage = language });
        game.Host.StepSeconds(8);
        Assert.Equal(language, Texts.Current);
        AssertAllFromTable(language, screen);
        var shown = Shown();
        Assert.NotEmpty(shown);
        if (Headline.TryGetValue(screen, out var key)) Assert.Contains(Texts.Get(key), shown);
        if (language == Language.Chinese && screen == "win-special") Assert.Contains("关卡完成", shown);
        if (language == Language.Chinese && screen == "game") Assert.Contains("选择并长按1块积木", shown); // the first lesson
        if (language == Language.English && screen == "game") Assert.Contains("Press and hold a piece", shown);
    }

    /// <summary>The stored state of a player past the first level and its lessons.</summary>
    internal static void LaterLaunch()
    {
        Prefs.SetInt(StoredKeys.GameFirstOpenKey, 0);
        Prefs.SetInt(StoredKeys.TutPlaceDoneKey, 1);
        Prefs.SetInt(StoredKeys.TutHintDoneKey, 1);
        Prefs.SetInt(StoredKeys.CurrentLevelKey, 7);
    }

    [Fact]
    public void TheLanguageRowSwitchesEveryTextInPlaceAndIsStored()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 2);
        game.WaitForCountdown();
        var screen = game.Ui.gameScreen;
        game.Tap(screen.buttonSettings);
        var popup = game.Ui.popupSettings;
        var title = popup.GameObject.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.key == TextKeys.SettingsTitle);
        var homePlay = GameUi.LabelOf(game.Ui.homeScreen.playButton)!; // on a hidden screen
        Assert.Equal(("LEVEL 3", "Settings", "System", "Play"), (screen.levelText.Shown, title.Shown, popup.languageText.Shown, homePlay.Shown));
        Assert.False(Prefs.HasKey(StoredKeys.LanguageKey));

        var steps = new (int Stored, string Level, string Title, string Choice, string Play, Language Language)[]
        {
            (StoredKeys.LanguageEnglish, "LEVEL 3", "Settings", "English", "Play", Language.English),
            (StoredKeys.LanguageChinese, "第3关", "设置", "中文", "开始", Language.Chinese),
            (StoredKeys.LanguageSystem, "LEVEL 3", "Settings", "System", "Play", Language.English),
        };
        foreach (var s in steps)
        {
            game.Tap(popup.buttonLanguage);
            game.Step();
            Assert.Equal(s.Stored, Prefs.GetInt(StoredKeys.LanguageKey));
            Assert.Equal((s.Level, s.Title, s.Choice, s.Play), (screen.levelText.Shown, title.Shown, popup.languageText.Shown, homePlay.Shown));
            Assert.True(game.Shown(popup), "a change of language keeps the popup open");
            AssertAllFromTable(s.Language, "settings after a tap on Language");
        }
        Assert.Equal(3, Prefs.GetInt(StoredKeys.CurrentLevelKey) + 1); // nothing reloaded or lost
    }

    [Fact]
    public void TextsFilledWithNumbersKeepTheirNumbersAcrossAChange()
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 4);
        game.WaitForCountdown();
        game.RunOutOfTime();
        Assert.True(game.Shown(game.Ui.popupTimeUp));
        Texts.Choose(StoredKeys.LanguageChinese);
        game.Step();
        AssertAllFromTable(Language.Chinese, "time-up in Chinese");
        Assert.Equal("第5关", game.Ui.gameScreen.levelText.Shown);
        Texts.Choose(StoredKeys.LanguageEnglish);
        Assert.Equal("LEVEL 5", game.Ui.gameScreen.levelText.Shown);
    }

    public static TheoryData<int, Language?, Language, Language> Precedence => new()
    {
        // stored choice, --language, the system's language, what is shown
        { StoredKeys.LanguageSystem, null, Language.Chinese, Language.Chinese },
        { StoredKeys.LanguageSystem, Language.English, Language.Chinese, Language.English },
        { StoredKeys.LanguageChinese, null, Language.English, Language.Chinese },
        { StoredKeys.LanguageChinese, Language.English, Language.English, Language.English },
        { StoredKeys.LanguageEnglish, Language.Chinese, Language.English, Language.Chinese },
        { 7, null, Language.Chinese, Language.Chinese }, // a stored value the game never writes reads as the system's
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void TheRunsLanguageComesBeforeTheStoredOneAndThatBeforeTheSystems(int stored, Language? run, Language system, Language expected)
    {
        using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 0, forcePlay: false,
            prefs: () => Prefs.SetInt(StoredKeys.LanguageKey, stored), options: new GameOptions { Language = run, SystemLanguage = system });
        game.Step(2);
        Assert.Equal(expected, Texts.Current);
        Assert.Equal(expected == Language.Chinese ? "开始" : "Play", GameUi.LabelOf(game.Ui.homeScreen.playButton)!.Shown);
        AssertAllFromTable(expected, "home");
    }

    /// <summary>The system's language is read from the locale variables when the launch does not give it.</summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", Language.Chinese)]
    [InlineData("en_US.UTF-8", Language.English)]
    public void TheLocaleOfTheProcessPicksTheLanguage(string locale, Language expected)
    {
        string? before = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", locale);
        try
        {
            using var game = new ScreensGame(TimeUpAndFailureTests.MainLevels(), currentLevel: 0, forcePlay: false);
            Assert.Equal(expected, Texts.Current);
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", before);
        }
    }
}
