using Kestrix.Engine.Storage;

namespace Kestrix.Game.Data;

/// <summary>An integer in the preference store with the default it reads as when absent.</summary>
public readonly record struct StoredInt(string Key, int Default)
{
    public int Value
    {
        get => Prefs.GetInt(Key, Default);
        set => Prefs.SetInt(Key, value);
    }

    public bool IsStored => Prefs.HasKey(Key);
}

/// <summary>An integer flag: it counts as set only when the stored value is exactly 1.</summary>
public readonly record struct StoredFlag(string Key, int Default)
{
    public bool IsSet => Prefs.GetInt(Key, Default) == 1;

    /// <summary>Stores 1 or 0.</summary>
    public void Write(bool on) => Prefs.SetInt(Key, on ? 1 : 0);

    /// <summary>Stores 1; used by flags that are only ever set, never cleared.</summary>
    public void Mark() => Prefs.SetInt(Key, 1);

    public bool IsStored => Prefs.HasKey(Key);
}

/// <summary>What kind of value a key holds, for the table below.</summary>
public enum StoredKind
{
    Integer,
    Flag,
}

/// <summary>One row of the key table. A per-asset key shows its asset name as "{name}".</summary>
public readonly record struct StoredKeyInfo(string Pattern, StoredKind Kind, int? Default, string Meaning);

/// <summary>
/// Every value the game keeps between launches, in one place: key texts, types and defaults. Every
/// subsystem reads and writes its keys through here, so stored data stays readable across versions.
/// Keys are plain concatenations; asset names are taken unchanged.
/// </summary>
public static class StoredKeys
{
    public const string CurrentLevelKey = "current_level";
    public const string GameFirstOpenKey = "game_first_open";
    public const string LevelUnlockedPrefix = "isUnlock_";
    public const string CurrentChapterSuffix = "_current_chapter";
    public const string CompleteSuffix = "_complete";
    public const string WatchedSuffix = "_isWatched";
    public const string HintQtyKey = "hint_qty";
    public const string SoundOnKey = "isSoundOn";
    public const string MusicOnKey = "isMusicOn";
    public const string VibrateOnKey = "isVibrateOn";
    public const string SymbolsOnKey = "isSymbolsOn";
    public const string TutPlaceDoneKey = "IsTutPlaceDone";
    public const string TutHintDoneKey = "IsTutHintDone";
    public const string UserConsentKey = "UserConsent";
    public const string AdsFirstOpenKey = "_is_first_open";
    public const string LanguageKey = "language";

    /// <summary>0-based index of the next main level (= main levels completed or skipped); grows without limit.</summary>
    public static readonly StoredInt CurrentLevel = new(CurrentLevelKey, 0);

    /// <summary>The largest current level kept: its number (10,000,000) still fits the level titles.</summary>
    public const int MaxCurrentLevel = 9_999_999;

    /// <summary>
    /// The current level as the game shows and plays it. A stored value below 0 or above <see cref="MaxCurrentLevel"/>
    /// is no progress anyone made (a damaged or hand-edited save): it reads as level 1, and the next win stores 1.
    /// Writes stop at <see cref="MaxCurrentLevel"/>, so the stored value never wraps round to a negative one.
    /// </summary>
    public static int PlayedLevel
    {
        get => CurrentLevel.Value is >= 0 and <= MaxCurrentLevel and var n ? n : 0;
        set => CurrentLevel.Value = Math.Clamp(value, 0, MaxCurrentLevel);
    }

    /// <summary>1 until the first launch has started play.</summary>
    public static readonly StoredInt GameFirstOpen = new(GameFirstOpenKey, 1);

    /// <summary>Hint stock; 0 or less means a hint costs a rewarded video.</summary>
    public static readonly StoredInt HintQty = new(HintQtyKey, 1);

    public static readonly StoredFlag SoundOn = new(SoundOnKey, 1);
    public static readonly StoredFlag MusicOn = new(MusicOnKey, 1);
    public static readonly StoredFlag VibrateOn = new(VibrateOnKey, 1);

    /// <summary>A glyph on every cell and cube, for players who cannot tell the colours apart.</summary>
    public static readonly StoredFlag SymbolsOn = new(SymbolsOnKey, 0);

    /// <summary>Only 1 is ever written.</summary>
    public static readonly StoredFlag TutPlaceDone = new(TutPlaceDoneKey, 0);

    /// <summary>Only 1 is ever written.</summary>
    public static readonly StoredFlag TutHintDone = new(TutHintDoneKey, 0);

    /// <summary>Ad-consent answer, absent until given: 1 accepted, 2 declined. Read with <see cref="StoredInt.IsStored"/>.</summary>
    public static readonly StoredInt UserConsent = new(UserConsentKey, 0);

    public const int UserConsentAccepted = 1;
    public const int UserConsentDeclined = 2;

    /// <summary>1 until the ad layer has started once.</summary>
    public static readonly StoredInt AdsFirstOpen = new(AdsFirstOpenKey, 1);

    /// <summary>The language chosen in the settings: 0 follows the system, 1 English, 2 Chinese.</summary>
    public static readonly StoredInt Language = new(LanguageKey, LanguageSystem);

    public const int LanguageSystem = 0;
    public const int LanguageEnglish = 1;
    public const int LanguageChinese = 2;

    /// <summary>Done flag of a level template (won, or skipped after a failure); never cleared.</summary>
    public static StoredFlag LevelUnlocked(string templateName) => new(LevelUnlockedPrefix + templateName, 0);

    /// <summary>Index of the chapter of a challenge to play next.</summary>
    public static StoredInt ChallengeCurrentChapter(string challengeName) => new(challengeName + CurrentChapterSuffix, 0);

    /// <summary>Every chapter of the challenge won; writing always stores 1.</summary>
    public static StoredFlag ChallengeComplete(string challengeName) => new(challengeName + CompleteSuffix, 0);

    /// <summary>The rewarded video that opens the challenge has been watched once.</summary>
    public static StoredFlag ChallengeWatched(string challengeName) => new(challengeName + WatchedSuffix, 0);

    /// <summary>The whole table, in the order the game documents it.</summary>
    public static IReadOnlyList<StoredKeyInfo> Table { get; } =
    [
        new(CurrentLevelKey, StoredKind.Integer, 0, "index of the next main level"),
        new(GameFirstOpenKey, StoredKind.Integer, 1, "first launch not yet played"),
        new(LevelUnlockedPrefix + "{name}", StoredKind.Flag, 0, "level done"),
        new("{name}" + CurrentChapterSuffix, StoredKind.Integer, 0, "challenge chapter to play next"),
        new("{name}" + CompleteSuffix, StoredKind.Flag, 0, "challenge complete"),
        new("{name}" + WatchedSuffix, StoredKind.Flag, 0, "challenge video watched"),
        new(HintQtyKey, StoredKind.Integer, 1, "hint stock"),
        new(SoundOnKey, StoredKind.Flag, 1, "sound effects on"),
        new(MusicOnKey, StoredKind.Flag, 1, "music on"),
        new(VibrateOnKey, StoredKind.Flag, 1, "haptics on"),
        new(SymbolsOnKey, StoredKind.Flag, 0, "colour symbols shown"),
        new(TutPlaceDoneKey, StoredKind.Flag, 0, "placing tutorial finished"),
        new(TutHintDoneKey, StoredKind.Flag, 0, "hint tutorial finished"),
        new(UserConsentKey, StoredKind.Integer, null, "ad-consent answer (absent until given)"),
        new(AdsFirstOpenKey, StoredKind.Integer, 1, "ad layer not yet started"),
        new(LanguageKey, StoredKind.Integer, 0, "language: 0 the system's, 1 English, 2 Chinese"),
    ];
}
