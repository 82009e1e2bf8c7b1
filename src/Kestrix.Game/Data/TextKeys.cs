/*
 * Fixes which texts a language file must contain. StringTable.Load copies the Placeholders map,
 * adds one key per challenge through ChallengeName with a count of 0, and checks each language in
 * Languages.All against that one list. Key comparison is ordinal, so changing even the case of a
 * constant's text makes the old key in a file unknown and the new one missing. A new text
 * therefore needs a constant, an entry in the map and a text in each language's file; a constant
 * without a map entry is reported as unknown as soon as a file supplies it.
 */
namespace Kestrix.Game.Data;

/// <summary>
/// The keys of the string table (content/texts/*.json) and how many placeholders each text fills. A key the code
/// asks for is declared here once; the loader refuses a table that lacks one, has one more, or fills a different
/// number of placeholders. A challenge's name is the key "challenge." + its asset name.
/// </summary>
public static class TextKeys
{
    /// <summary>
    /// With a count of 0 the text may hold no {n} at all: "{0}" here is reported as "expected no
    /// placeholder, found {0}". An empty text is a fault too, so a label cannot be blanked out that
    /// way.
    /// </summary>
    public const string AppName = "app.name";
    public const string HomeTagline = "home.tagline";
    /// <summary>
    /// One placeholder means the set of numbers found must be exactly {0}. Repeating {0} is
    /// accepted because the numbers are collected in a set, while "{1}" alone fails: one number is
    /// found, but its maximum is 1 instead of 0.
    /// </summary>
    public const string HomeLevel = "home.level";
    public const string HomePlay = "home.play";
    /// <summary>
    /// Key texts must stay distinct: the map is filled through its indexer, so two constants with
    /// the same text would not throw, and the later count would silently replace the earlier one.
    /// This key and "list.levels" are separate entries, each needing its own text.
    /// </summary>
    public const string Levels = "common.levels";
    public const string Challenges = "common.challenges";
    public const string Home = "common.home";
    public const string Restart = "common.restart";
    public const string TryAgain = "common.tryAgain";
    public const string SkipLevel = "common.skipLevel";
    public const string Loading = "common.loading";
    public const string NoConnection = "common.noConnection";
    public const string GameLevel = "game.level";
    public const string GameSpecial = "game.special";
    /// <summary>
    /// Needs both {0} and {1}, in either order, so a translation may write "{1} / {0}". "{0} {0}"
    /// fails with one distinct number, and "{0} {2}" fails because the maximum is 2 where count - 1
    /// is 1.
    /// </summary>
    public const string GameStage = "game.stage";
    public const string WinLevel = "win.level";
    public const string WinNext = "win.next";
    public const string WinStage = "win.stage";
    public const string WinChallenge = "win.challenge";
    public const string WinSpecial = "win.special";
    public const string WinProgress = "win.progress";
    public const string WinReward = "win.reward";
    public const string WinNextStage = "win.nextStage";
    public const string SettingsTitle = "settings.title";
    public const string SettingsSound = "settings.sound";
    public const string SettingsMusic = "settings.music";
    public const string SettingsVibration = "settings.vibration";
    public const string SettingsSymbols = "settings.symbols";
    public const string SettingsLanguage = "settings.language";
    public const string SettingsContinue = "settings.continue";
    /// <summary>
    /// A text key, unlike the integer of the same name in StoredKeys. Each language's file must
    /// hold the texts for all three language choices, not just its own.
    /// </summary>
    public const string LanguageSystem = "language.system";
    public const string LanguageEnglish = "language.en";
    public const string LanguageChinese = "language.zh";
    public const string GiftTitle = "gift.title";
    public const string GiftBody = "gift.body";
    public const string GiftGetIt = "gift.getIt";
    public const string TimeUpTitle = "timeUp.title";
    public const string TimeUpBody = "timeUp.body";
    public const string TimeUpAddTime = "timeUp.addTime";
    public const string RateTitle = "rate.title";
    public const string RateBody = "rate.body";
    public const string RateRate = "rate.rate";
    public const string FailedTitle = "failed.title";
    public const string FailedBody = "failed.body";
    /// <summary>
    /// Cannot clash with a challenge's name key, because those start with "challenge." including
    /// the dot.
    /// </summary>
    public const string ChallengeFailedTitle = "challengeFailed.title";
    public const string ChallengeFailedBody = "challengeFailed.body";
    public const string ChallengeFailedGiveUp = "challengeFailed.giveUp";
    public const string UnlockPlayNow = "unlock.playNow";
    public const string UnlockLetItGo = "unlock.letItGo";
    public const string SpecialUnlockedTitle = "specialUnlocked.title";
    public const string SpecialUnlockedBody = "specialUnlocked.body";
    public const string ChallengeUnlockedTitle = "challengeUnlocked.title";
    public const string ChallengeUnlockedBody = "challengeUnlocked.body";
    public const string ListLevels = "list.levels";
    public const string ListChallenges = "list.challenges";
    public const string ListDragHint = "list.dragHint";
    public const string ListLevel = "list.level";
    public const string ListUnlock = "list.unlock";
    public const string MessageNoAds = "message.noAds";
    public const string MessagePlayMore = "message.playMore";
    public const string TutorialTray = "tutorial.tray";
    public const string TutorialHint = "tutorial.hint";
    public const string TutorialHoldAndDrag = "tutorial.holdAndDrag";
    public const string TutorialTapToContinue = "tutorial.tapToContinue";
    public const string ReviewTitle = "review.title";
    public const string ReviewBody = "review.body";
    public const string ReviewNotNow = "review.notNow";
    public const string AdBanner = "ad.banner";
    public const string AdInfo = "ad.info";
    public const string AdTag = "ad.tag";
    public const string AdBody = "ad.body";
    public const string AdRewardedTitle = "ad.rewardedTitle";
    /// <summary>
    /// The placeholder must be written plainly: the loader's pattern accepts only digits between
    /// the braces, so "{0:N0}" is not counted and the text is reported as having none.
    /// </summary>
    public const string AdRewardedCountdown = "ad.rewardedCountdown";
    public const string AdRewardedDone = "ad.rewardedDone";
    public const string AdInterstitialTitle = "ad.interstitialTitle";
    public const string AdInterstitialCountdown = "ad.interstitialCountdown";
    public const string AdAppOpenTitle = "ad.appOpenTitle";
    public const string AdAppOpenCountdown = "ad.appOpenCountdown";
    public const string AdAppOpenDone = "ad.appOpenDone";

    /// <summary>The prefix of a challenge's shown name.</summary>
    public const string ChallengePrefix = "challenge.";

    /// <summary>
    /// The name is appended unchanged, so "abc" gives "challenge.abc" and its case must match the
    /// key in the language files. StringTable.Load adds these with TryAdd, so a repeated name does
    /// no harm.
    /// </summary>
    public static string ChallengeName(string challengeName) => ChallengePrefix + challengeName;

    /// <summary>Every key the code asks for, with the number of placeholders ({0}, {1}, …) its text must hold.</summary>
    public static IReadOnlyDictionary<string, int> Placeholders { get; } = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [AppName] = 0,
        [HomeTagline] = 0,
        [HomeLevel] = 1,
        [HomePlay] = 0,
        [Levels] = 0,
        [Challenges] = 0,
        [Home] = 0,
        [Restart] = 0,
        [TryAgain] = 0,
        [SkipLevel] = 0,
        [Loading] = 0,
        [NoConnection] = 0,
        [GameLevel] = 1,
        [GameSpecial] = 0,
        [GameStage] = 2,
        [WinLevel] = 1,
        [WinNext] = 1,
        [WinStage] = 1,
        [WinChallenge] = 0,
        [WinSpecial] = 0,
        [WinProgress] = 0,
        [WinReward] = 0,
        [WinNextStage] = 0,
        [SettingsTitle] = 0,
        [SettingsSound] = 0,
        [SettingsMusic] = 0,
        [SettingsVibration] = 0,
        [SettingsSymbols] = 0,
        [SettingsLanguage] = 0,
        [SettingsContinue] = 0,
        [LanguageSystem] = 0,
        [LanguageEnglish] = 0,
        [LanguageChinese] = 0,
        [GiftTitle] = 0,
        [GiftBody] = 0,
        [GiftGetIt] = 0,
        [TimeUpTitle] = 0,
        [TimeUpBody] = 0,
        [TimeUpAddTime] = 0,
        [RateTitle] = 0,
        [RateBody] = 0,
        [RateRate] = 0,
        [FailedTitle] = 0,
        [FailedBody] = 0,
        [ChallengeFailedTitle] = 0,
        [ChallengeFailedBody] = 0,
        [ChallengeFailedGiveUp] = 0,
        [UnlockPlayNow] = 0,
        [UnlockLetItGo] = 0,
        [SpecialUnlockedTitle] = 0,
        [SpecialUnlockedBody] = 0,
        [ChallengeUnlockedTitle] = 0,
        [ChallengeUnlockedBody] = 0,
        [ListLevels] = 0,
        [ListChallenges] = 0,
        [ListDragHint] = 0,
        [ListLevel] = 1,
        [ListUnlock] = 1,
        [MessageNoAds] = 0,
        [MessagePlayMore] = 0,
        [TutorialTray] = 0,
        [TutorialHint] = 0,
        [TutorialHoldAndDrag] = 0,
        [TutorialTapToContinue] = 0,
        [ReviewTitle] = 0,
        [ReviewBody] = 0,
        [ReviewNotNow] = 0,
        [AdBanner] = 0,
        [AdInfo] = 0,
        [AdTag] = 0,
        [AdBody] = 0,
        [AdRewardedTitle] = 0,
        [AdRewardedCountdown] = 1,
        [AdRewardedDone] = 0,
        [AdInterstitialTitle] = 0,
        [AdInterstitialCountdown] = 1,
        [AdAppOpenTitle] = 0,
        [AdAppOpenCountdown] = 1,
        [AdAppOpenDone] = 0,
    };
}
