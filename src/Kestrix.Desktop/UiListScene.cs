using System.Globalization;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;

namespace Kestrix.Desktop;

/// <summary>
/// The list's maintainer scene (--scene ui-list): <see cref="UiKitListSection"/> over the whole canvas but
/// a margin, and a readout line under it. Whenever the list comes to rest with something changed, the
/// readout is redrawn and logged as "ui-list: top cell N, offset O, clicks C, picked P", which the window
/// tests read after driving the real mouse.
/// </summary>
internal static class UiListScene
{
    public const float Margin = 40;
    public const float ReadoutHeight = 120;

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.BackgroundColor = new Color(0.16f, 0.17f, 0.22f);
        camGo.Transform.LocalPosition = new Vector3(0, 0, -20);

        var canvas = Canvas.Create("Canvas");
        var area = GameObject.CreateUi("List Section", canvas.Transform).RectTransform!;
        area.Stretch(Margin, Margin + ReadoutHeight, Margin, Margin);
        var parts = UiKitListSection.Build(area);

        var readout = GameObject.CreateUi("Readout", canvas.Transform).RectTransform!;
        readout.AnchorMin = Vector2.Zero;
        readout.AnchorMax = new Vector2(1, 0);
        readout.Pivot = new Vector2(0.5f, 0);
        readout.AnchoredPosition = new Vector2(0, Margin / 2);
        readout.SizeDelta = new Vector2(-2 * Margin, ReadoutHeight);
        var text = readout.GameObject.AddComponent<UiText>();
        text.FontSize = 44;
        text.Color = new Color(0.85f, 0.87f, 0.92f);
        text.Alignment = TextAnchor.MiddleLeft;
        var r = readout.GameObject.AddComponent<Readout>();
        r.Parts = parts;
        r.Text = text;
        Log.Info("ui-list: ready");
    }

    private sealed class Readout : Component
    {
        public UiKitListSection.Parts? Parts;
        public UiText? Text;
        private string _last = "";

        protected override void LateUpdate()
        {
            var p = Parts!;
            var s = p.List.Scroller;
            if (s.IsDragging || s.IsJumping || s.Velocity != Vector2.Zero || Kestrix.Engine.Input.Finger.IsDown) return;
            string line = string.Create(CultureInfo.InvariantCulture,
                $"top cell {p.TopCellNumber}, offset {s.Offset.Y:0}, clicks {p.Clicks}, picked {(p.PickedCell < 0 ? "none" : p.PickedCell.ToString(CultureInfo.InvariantCulture))}");
            if (line == _last) return;
            _last = line;
            Text!.Text = line;
            Log.Info("ui-list: " + line);
        }
    }
}
