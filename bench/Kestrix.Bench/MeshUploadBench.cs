using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Raylib;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.Storage;
using Kestrix.Game.Play;

namespace Kestrix.Bench;

/// <summary>
/// Meshes sent to the GPU in new buffers, per frame, in a window on the shipped level with the most cubes:
/// while the shapes fall into the tray and rest there (after the level's first second, which uploads the level
/// itself), then while one shape is dragged over the board. A mesh that changes at the same size (the tray's
/// contact spots) is written into its buffers; those updates are reported beside the uploads.
/// </summary>
public sealed class MeshUploadBench : IBenchmark
{
    public string Name => "uploads";

    private static readonly string[] Figures =
        ["steady_mesh_uploads_per_frame", "steady_mesh_updates_per_frame", "drag_mesh_uploads_per_frame", "drag_mesh_updates_per_frame"];

    public void Run(BenchContext ctx) => WindowBench.Run(ctx, Name, "", Figures, Measure);

    private static void Measure(BenchContext ctx)
    {
        var (opened, drawer) = WindowBench.Open("uploads bench");
        using var window = opened;
        using var renderer = drawer;
        var frame = new GameSceneBench.FrameLoop(window, renderer, new RaylibInput());
        string dir = WindowBench.PlayLargestShippedLevel(window);
        for (int i = 0; i < 60; i++) frame.Step();
        var creator = LevelCreator.Instance ?? throw new InvalidOperationException("uploads bench: no level run in the scene");

        int steady = WindowBench.SettleFrames - 60;
        int uploads = renderer.MeshUploads, updates = renderer.MeshUpdates;
        for (int i = 0; i < steady; i++) frame.Step();
        ctx.Report("steady_mesh_uploads_per_frame", (renderer.MeshUploads - uploads) / (double)steady, "uploads");
        ctx.Report("steady_mesh_updates_per_frame", (renderer.MeshUpdates - updates) / (double)steady, "updates");

        var shape = creator.shapes.FirstOrDefault(s => !s.IsPlaced && s.GameObject.ActiveInHierarchy)
            ?? throw new InvalidOperationException("uploads bench: no shape in the tray");
        var grab = Camera.Main!.WorldToScreenPoint(shape.shapeBlocks[0].Transform.Position);
        Finger.Press(new Vector2(grab.X, grab.Y));
        frame.Step();
        if (creator.shapeSelector!.Held == null) throw new InvalidOperationException("uploads bench: could not pick a shape");
        // The held shape leaves the tray in the first frames: its spots fade and go, then the sweep.
        for (int i = 0; i < 30; i++)
        {
            ScaleLevels.Sweep(i);
            frame.Step();
        }
        int drag = ctx.Quick ? 60 : 300;
        uploads = renderer.MeshUploads;
        updates = renderer.MeshUpdates;
        for (int i = 0; i < drag; i++)
        {
            ScaleLevels.Sweep(30 + i);
            frame.Step();
        }
        ctx.Report("drag_mesh_uploads_per_frame", (renderer.MeshUploads - uploads) / (double)drag, "uploads");
        ctx.Report("drag_mesh_updates_per_frame", (renderer.MeshUpdates - updates) / (double)drag, "updates");
        Finger.Release(Finger.Position);
        frame.Step();

        Log.Close();
        StaticReset.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
