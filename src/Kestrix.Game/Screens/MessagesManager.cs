/*
 * Builds the two messages once under a full-size root and keeps them in a singleton, so that any
 * screen can call ShowMessage on them. Message makes each one as a hidden bar that fits its text,
 * with the feedback player that animates it.
 */
using Kestrix.Game.Data;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>The two short messages several screens show.</summary>
public sealed class MessagesManager : Singleton<MessagesManager>
{
    public UiMessage noAdsAvailable = null!;
    public UiMessage playMore = null!;

    public static MessagesManager Build(Transform root)
    {
        var go = GameObject.CreateUi("MessagesManager", root);
        go.RectTransform!.Stretch();
        var manager = go.AddComponent<MessagesManager>();
        manager.noAdsAvailable = Message(go.Transform, "noAdsAvailable", TextKeys.MessageNoAds);
        manager.playMore = Message(go.Transform, "playMore", TextKeys.MessagePlayMore);
        return manager;
    }

    private static UiMessage Message(Transform parent, string name, string text)
    {
        var ui = new GameUi(parent);
        // Placed each time it is shown, away from the tap that asked for it (UiMessage.ShowMessage).
        var bar = ui.Row(name, Theme.SpaceS, new Padding(Theme.SpaceL, Theme.SpaceM), stretch: false)
            .Placed(AnchorPreset.Center, Vector2.Zero);
        // The row is placed with zero size, so its extent comes from fitting the text and padding;
        // WordWrap is off below to keep the text on one line.
        bar.FitWidth = true;
        bar.FitHeight = true;
        var look = bar.GameObject.AddComponent<UiImage>();
        look.Color = Theme.Bar;
        look.CornerRadius = Theme.RadiusLarge;
        look.RaycastTarget = false;
        ui.In(bar).Label("Text", text, Theme.Body, Theme.OnColor, bold: true).GetComponent<UiText>()!.WordWrap = false;
        var group = bar.GameObject.AddComponent<CanvasGroup>();
        // The message lets taps through to the screen under it. The clip feedback gets this same
        // group to work on, so both must refer to one object.
        group.BlocksRaycasts = false;
        var player = bar.GameObject.AddComponent<FeedbackPlayer>();
        player.Feedbacks.Add(new MessageClipFeedback { Group = group });
        var message = bar.GameObject.AddComponent<UiMessage>();
        message.animation = player;
        bar.GameObject.SetActive(false);
        return message;
    }
}
