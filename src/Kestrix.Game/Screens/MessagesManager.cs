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
        manager.noAdsAvailable = Message(go.Transform, "noAdsAvailable", "No video available right now");
        manager.playMore = Message(go.Transform, "playMore", "Play more levels to unlock this");
        return manager;
    }

    private static UiMessage Message(Transform parent, string name, string text)
    {
        var panel = ScreenParts.Panel(parent, name, new Vector2(860, 130), new Vector2(0, -520), ScreenParts.Ink.WithAlpha(0.92f), 65);
        panel.RaycastTarget = false;
        ScreenParts.Label(panel.Transform, "Text", text, 46, new Vector2(820, 110), Vector2.Zero, ScreenParts.Light);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var player = panel.GameObject.AddComponent<FeedbackPlayer>();
        player.Feedbacks.Add(new MessageClipFeedback { Group = group });
        var message = panel.GameObject.AddComponent<UiMessage>();
        message.animation = player;
        panel.GameObject.SetActive(false);
        return message;
    }
}
