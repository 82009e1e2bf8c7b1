using System.Globalization;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Data.Import;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// A picture made into a level, shown before anything is kept: the board, the choices (board size, colours,
/// how finely it is cut) and Play, Keep or Discard. Play keeps the level and plays it at once; Keep puts it
/// in My levels; Discard forgets it. A picture that cannot become a level shows its one line and only the
/// way out. Game time stands still while the popup is open.
/// </summary>
public sealed class PopupImport : PopupBase
{
    public override Foundation.Button? MainButton => buttonPlay.GameObject.ActiveSelf ? buttonPlay : buttonDiscard;
    public override Foundation.Button? WayOut => buttonDiscard;

    public UiImage boardImage = null!;
    public Foundation.Text titleText = null!;
    public Foundation.Text infoText = null!;
    public Foundation.Text faultText = null!;
    public Foundation.Button buttonSize = null!;
    public Foundation.Button buttonColours = null!;
    public Foundation.Button buttonShapes = null!;
    public Foundation.Button buttonPlay = null!;
    public Foundation.Button buttonKeep = null!;
    public Foundation.Button buttonDiscard = null!;
    public Node choices = null!;
    /// <summary>The frame round the board, hidden with it when there is no board to show.</summary>
    public GameObject boardFrame = null!;

    public const float BoardSize = 420;
    /// <summary>Board sizes the size button steps through; 0 is the picture's own choice.</summary>
    public static readonly int[] Sizes = [0, 8, 12, 16, 20, 24];

    private DecodedPicture? picture;
    private ImportOptions options = new();
    private ImportedLevel? level;
    private string levelName = "picture";
    private int sizeIndex;
    private Texture2D? texture;

    /// <summary>Raised when a level was kept without playing it (a list on screen shows it at once).</summary>
    public event Action? Kept;

    /// <summary>The level the current choices make, or null while there is none (a fault).</summary>
    public ImportedLevel? Level => level;
    public ImportOptions Options => options;

    /// <summary>Reads the picture and shows its board with the default choices, or the line saying why not.</summary>
    public void Open(string path)
    {
        Activate();
        Time.Pause(this);
        options = new ImportOptions();
        sizeIndex = 0;
        level = null;
        picture = null;
        levelName = PictureImport.NameFrom(path);
        try
        {
            picture = PictureImport.Decode(path, options);
            Log.Info($"import: {path}: {picture.Format} {picture.SourceWidth} x {picture.SourceHeight}");
        }
        catch (PictureFault e)
        {
            ShowFault(e.Message);
            return;
        }
        Remake();
    }

    private void Remake()
    {
        if (picture == null) return;
        try
        {
            level = PictureImport.Make(picture, options, levelName);
        }
        catch (PictureFault e)
        {
            ShowFault(e.Message);
            return;
        }
        var t = level.Template;
        titleText.SetKey(TextKeys.ImportTitle);
        faultText.Deactivate();
        choices.Activate();
        boardFrame.SetActive(true);
        infoText.Activate();
        buttonPlay.Activate();
        buttonKeep.Activate();
        var (rgba, w, h) = BoardPicture.Rgba(t, (int)BoardSize);
        texture ??= new Texture2D(w, h) { Name = "import-board" };
        texture.SetPixels(rgba, w, h);
        boardImage.Sprite = new Sprite(texture, "import-board");
        infoText.SetText(Texts.Format(TextKeys.ImportInfo, t.row, t.col, level.File.palette.Count, t.blockDatas.Count, MyLevelTimes.Format(t.time)));
        Label(buttonSize, Texts.Format(TextKeys.ImportSize, level.Size));
        Label(buttonColours, Texts.Format(TextKeys.ImportColours, options.Colours));
        Label(buttonShapes, Texts.Get(options.Shapes switch { ShapeDifficulty.Easy => TextKeys.ImportEasy, ShapeDifficulty.Hard => TextKeys.ImportHard, _ => TextKeys.ImportNormal }));
    }

    private void ShowFault(string line)
    {
        Log.Info("import: " + line);
        level = null;
        titleText.SetKey(TextKeys.ImportFaultTitle);
        faultText.SetText(line);
        faultText.Activate();
        // A choice that yields nothing (one colour left) may be changed back; an unreadable file may not.
        if (picture != null) choices.Activate();
        else choices.Deactivate();
        boardFrame.SetActive(false);
        infoText.Deactivate();
        buttonPlay.Deactivate();
        buttonKeep.Deactivate();
    }

    private static void Label(Foundation.Button button, string text)
    {
        if (button.GetComponentInChildren<UiText>() is { } label) label.Text = text;
    }

    public void OnSizeClicked()
    {
        sizeIndex = (sizeIndex + 1) % Sizes.Length;
        options = options with { Size = Sizes[sizeIndex] == 0 ? null : Sizes[sizeIndex] };
        Remake();
    }

    public void OnColoursClicked()
    {
        int next = options.Colours >= ImportOptions.MaxColours ? ImportOptions.MinColours : options.Colours + 1;
        options = options with { Colours = next };
        Remake();
    }

    public void OnShapesClicked()
    {
        options = options with { Shapes = (ShapeDifficulty)(((int)options.Shapes + 1) % 3) };
        Remake();
    }

    /// <summary>Keeps the level, then plays it in normal mode through the reload.</summary>
    public void OnPlayClicked()
    {
        if (Keep() is not { Template: { } t }) return;
        Close();
        MyLevels.playing = t;
        LevelManager.currentLevelMode = LevelMode.Normal;
        LevelCreator.ForcePlay = true;
        UIManager.Instance?.ReloadGame();
    }

    public void OnKeepClicked()
    {
        if (Keep() == null) return;
        Close();
        Kept?.Invoke();
    }

    public void OnDiscardClicked() => Close();

    private MyLevel? Keep()
    {
        if (level == null) return null;
        try
        {
            return MyLevels.Save(level, MyLevels.FreeName(levelName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ShowFault($"{MyLevels.Dir}: the level could not be kept: {e.Message}");
            return null;
        }
    }

    private void Close()
    {
        Time.Resume(this);
        Deactivate();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Time.Resume(this);
    }

    public static PopupImport Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupImport", TextKeys.ImportTitle);
        var popup = go.AddComponent<PopupImport>();
        popup.titleText = go.GetComponentInChildren<Foundation.Text>(includeInactive: true)!;
        var frame = card.Kit.Node("BoardFrame").Sized(height: BoardSize + 2 * Theme.SpaceS);
        popup.boardFrame = frame.GameObject;
        var back = card.In(frame).Panel("Backdrop", Theme.SurfaceAlt, Theme.RadiusMedium)
            .Placed(AnchorPreset.Center, new Vector2(BoardSize + 2 * Theme.SpaceS, BoardSize + 2 * Theme.SpaceS));
        popup.boardImage = card.In(back).Image("board", null).Placed(AnchorPreset.Center, new Vector2(BoardSize, BoardSize));
        popup.boardImage.PreserveAspect = true;
        popup.infoText = card.Caption("info", "");
        popup.faultText = card.Body("fault", "", Theme.Danger);
        popup.faultText.Deactivate();
        var row = card.Row("choices", Theme.SpaceS).Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip);
        popup.choices = row.GameObject.AddComponent<Node>();
        var inRow = card.In(row);
        popup.buttonSize = inRow.Button("buttonSize", "", null, ButtonKind.Neutral, 300, Theme.ButtonHeightSmall);
        popup.buttonColours = inRow.Button("buttonColours", "", null, ButtonKind.Neutral, 260, Theme.ButtonHeightSmall);
        popup.buttonShapes = inRow.Button("buttonShapes", "", null, ButtonKind.Neutral, 300, Theme.ButtonHeightSmall);
        popup.buttonPlay = card.Button("buttonPlay", TextKeys.HomePlay, Icons.Play, ButtonKind.Primary);
        var actions = card.In(card.Row("actions", Theme.SpaceM).Sized(height: Theme.ButtonHeightSmall + Theme.ButtonLip));
        popup.buttonKeep = actions.Button("buttonKeep", TextKeys.ImportKeep, null, ButtonKind.Secondary, 340, Theme.ButtonHeightSmall);
        popup.buttonDiscard = actions.Button("buttonDiscard", TextKeys.ImportDiscard, null, ButtonKind.Neutral, 340, Theme.ButtonHeightSmall);
        popup.buttonSize.pointerClick.AddListener(popup.OnSizeClicked);
        popup.buttonColours.pointerClick.AddListener(popup.OnColoursClicked);
        popup.buttonShapes.pointerClick.AddListener(popup.OnShapesClicked);
        popup.buttonPlay.pointerClick.AddListener(popup.OnPlayClicked);
        popup.buttonKeep.pointerClick.AddListener(popup.OnKeepClicked);
        popup.buttonDiscard.pointerClick.AddListener(popup.OnDiscardClicked);
        go.SetActive(false);
        return popup;
    }
}
