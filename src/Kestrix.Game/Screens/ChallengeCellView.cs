/*
 * Turns one ChallengeData into a list row and a tap on that row into the right action. Template
 * builds the row's objects, fills the public fields and wires the button; SetData then has to run
 * before a tap does anything. SetData and OnChallengeClicked test the same state in the same
 * order, complete, then locked by level, then unwatched, so the badges and the action agree. A
 * playable challenge goes through StartChallenge, which fills the static run state of LevelManager
 * before the board and the game screen start.
 */
using System.Numerics;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Scene;
using Color = Kestrix.Engine.Color;

namespace Kestrix.Game.Screens;

/// <summary>
/// One challenge of the list: its picture, dark until it is complete, a lock and the number of levels that
/// open it while locked, a video badge until its opening video is watched. A tap shows a complete challenge's
/// model, starts an available one from its first chapter (the first time after a video), or asks to play on.
/// </summary>
public sealed class ChallengeCellView : Node
{
    /// <summary>
    /// Null until the first SetData; a tap before that is ignored.
    /// </summary>
    private ChallengeData? data;
    public UiImage challengeImage = null!;
    public Node lockIcon = null!;
    public Node videoIcon = null!;
    public Text levelToUnlockText = null!;
    public Node levelToUnlock = null!;
    public Text nameText = null!;

    /// <summary>
    /// Shared by the show and the reward events, so both report under one placement.
    /// </summary>
    public const string ChallengePlacement = "play_challenge";

    public ChallengeData? Data => data;

    /// <summary>
    /// Hides all three badges and sets the dark tint first, so nothing of a challenge shown earlier
    /// in this cell remains; the branches below only switch on what applies.
    /// </summary>
    public void SetData(ChallengeData challenge)
    {
        data = challenge;
        lockIcon.Deactivate();
        videoIcon.Deactivate();
        levelToUnlock.Deactivate();
        var materials = MaterialsManager.GetMaterialCollection();
        challengeImage.Color = materials.uiLockWhite.DrawColor;
        challengeImage.Sprite = challenge.challengeSprite;
        nameText.SetKey(TextKeys.ChallengeName(challenge.name));
        if (challenge.IsComplete)
        {
            challengeImage.Color = materials.uiNormal.DrawColor;
            return;
        }
        // CurrentLevel counts from 0: with levelToUnlock 10 the challenge is still locked at 9,
        // which the game screen titles as level 10, and opens at 10.
        if (LevelCreator.CurrentLevel < challenge.levelToUnlock)
        {
            lockIcon.Activate();
            // A locked challenge shows the video badge whatever IsWatched says.
            videoIcon.Activate();
            levelToUnlock.Activate();
            levelToUnlockText.SetData(new[] { challenge.levelToUnlock });
            return;
        }
        if (!challenge.IsWatched) videoIcon.Activate();
    }

    /// <summary>
    /// Decides from the data as it is at the tap, not from the badges, which may date from an
    /// earlier SetData.
    /// </summary>
    public void OnChallengeClicked()
    {
        var d = data;
        if (d == null) return;
        var ui = UIManager.Instance;
        var messages = MessagesManager.Instance;
        if (d.IsComplete)
        {
            ui?.challenges.OnPreviewChallenge();
            // Comes after OnPreviewChallenge, which opens the panel with an empty title that would
            // otherwise replace this one.
            ui?.challenges.SetPreviewTitle(TextKeys.ChallengeName(d.name));
            LevelPreviewController.Instance?.ShowChallengePrevew(d);
            return;
        }
        if (LevelCreator.CurrentLevel < d.levelToUnlock)
        {
            messages?.playMore.ShowMessage();
            return;
        }
        if (!d.IsWatched)
        {
            var ads = Advertisements.Instance;
            // With no video ready the challenge stays unwatched and does not start; the next tap
            // tries again.
            if (!ads.IsRewardedVideoReady())
            {
                messages?.noAdsAvailable.ShowMessage();
                return;
            }
            AnalyticsManager.Instance.RewardedAdEvent(AnalyticsManager.VideoAdAction.Show, ChallengePlacement);
            // The callback holds the local d, not the field, so the challenge that was tapped
            // starts even if the cell has been given another one meanwhile.
            ads.ShowRewardedAd(this, succeeded =>
            {
                if (!succeeded) return;
                // Set only after a successful video; from then on a tap starts the challenge
                // directly.
                d.IsWatched = true;
                StartChallenge(d);
                AnalyticsManager.Instance.RewardedAdEvent(AnalyticsManager.VideoAdAction.RewardReceived, ChallengePlacement);
            });
            // Only the callback may start the challenge on this path.
            return;
        }
        StartChallenge(d);
    }

    /// <summary>From the list a challenge always starts at its first chapter with its full time.</summary>
    private static void StartChallenge(ChallengeData d)
    {
        var ui = UIManager.Instance;
        d.CurrentChapter = 0;
        ui?.challenges.Deactivate();
        // The mode, challenge and time must be in place before the game screen is activated: its
        // Start reads them for the title and the clock. With CurrentChapter 0 the title shows
        // stage 1.
        LevelManager.currentLevelMode = LevelMode.Challenge;
        LevelManager.currentChallengeData = d;
        LevelManager.challengeTime = d.time;
        LevelCreator.Instance?.StartChallenge(d);
        ui?.gameScreen.Activate();
    }

    /// <summary>
    /// The builder makes a whole cell under the given parent and sets every public field that
    /// SetData uses without a null check.
    /// </summary>
    public static Template<ChallengeCellView> Template() => new("challenge cell", parent =>
    {
        var go = GameObject.CreateUi("challenge cell", parent);
        var cell = go.AddComponent<ChallengeCellView>();
        var ui = new GameUi(go.Transform);
        var card = ui.Card("card", Theme.Surface, Theme.RadiusLarge);
        card.RectTransform!.Stretch(Theme.SpaceS, Theme.SpaceS, Theme.SpaceS, Theme.SpaceS);
        var button = card.GameObject.AddComponent<Foundation.Button>();
        Theme.ApplyPress(button);
        button.pointerClick.AddListener(cell.OnChallengeClicked);
        var inCard = ui.In(card);
        const float picture = 400;
        var frame = inCard.Panel("frame", Theme.SurfaceAlt, Theme.RadiusMedium)
            .Placed(AnchorPreset.Left, new Vector2(picture, picture), new Vector2(Theme.SpaceM, 0));
        // The panels and the picture take no raycasts, so a tap on them reaches the card's button.
        frame.RaycastTarget = false;
        cell.challengeImage = inCard.In(frame).Image("challengeImage", null);
        cell.challengeImage.RaycastTarget = false;
        cell.challengeImage.RectTransform!.Stretch(Theme.SpaceS, Theme.SpaceS, Theme.SpaceS, Theme.SpaceS);
        var lockBadge = inCard.In(frame).Panel("lockIcon", Theme.Ink.WithAlpha(0.75f), Theme.IconButtonSize / 2)
            .Placed(AnchorPreset.Center, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize));
        lockBadge.RaycastTarget = false;
        inCard.In(lockBadge).Icon("Icon", Icons.Lock, Theme.IconSize, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize, Theme.IconSize));
        // A bare Node on the badge lets SetData show or hide it together with its icon.
        cell.lockIcon = lockBadge.GameObject.AddComponent<Node>();

        // The picture ends at SpaceM + 400 from the card's left edge; the other SpaceM + SpaceS is
        // the gap before the text.
        float textLeft = picture + 2 * Theme.SpaceM + Theme.SpaceS;
        var column = inCard.Column("text", Theme.SpaceM, new Padding(0), TextAnchor.MiddleLeft);
        column.RectTransform!.Stretch(textLeft, Theme.SpaceL, Theme.SpaceL, Theme.SpaceL);
        var inColumn = inCard.In(column);
        cell.nameText = inColumn.Label("nameText", "", Theme.Heading, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        var unlock = inColumn.Panel("levelToUnlock", Theme.Bar, Theme.RadiusMedium);
        unlock.RaycastTarget = false;
        var fit = unlock.GameObject.AddComponent<HorizontalLayout>();
        fit.Padding = new Padding(Theme.SpaceM, Theme.SpaceS);
        fit.FitHeight = true;
        fit.StretchChildren = true;
        cell.levelToUnlockText = inCard.In(unlock).Label("levelToUnlockText", TextKeys.ListUnlock, Theme.Caption, Theme.OnColor, bold: true, alignment: TextAnchor.MiddleLeft);
        cell.levelToUnlockText.Flexible(1);
        cell.levelToUnlock = unlock.GameObject.AddComponent<Node>();

        // Placed on the card's corner rather than on the picture, whose centre holds the lock; a
        // locked challenge shows both.
        var video = inCard.Panel("videoIcon", Theme.Secondary, Theme.IconSize / 2)
            .Placed(AnchorPreset.TopRight, new Vector2(Theme.IconSize + Theme.SpaceS, Theme.IconSize + Theme.SpaceS), new Vector2(Theme.SpaceM, Theme.SpaceM));
        video.BorderWidth = Theme.BorderWidth;
        video.BorderColor = Theme.OnColor;
        video.RaycastTarget = false;
        inCard.In(video).Icon("Icon", Icons.Video, Theme.IconSize * 0.6f, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize * 0.6f, Theme.IconSize * 0.6f));
        cell.videoIcon = video.GameObject.AddComponent<Node>();
        return cell;
    });
}
