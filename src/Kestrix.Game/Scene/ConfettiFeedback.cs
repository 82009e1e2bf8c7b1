using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Scene;

/// <summary>A burst of paper bits that flutter down across the view, played by the confetti's feedback player.</summary>
public sealed class ConfettiFeedback : Feedback
{
    public int Count { get; set; } = 70;
    /// <summary>Half the width and the height of the area (around the player) the bits start in.</summary>
    public Vector2 Spread { get; set; } = new(7, 3);

    public override void Play(FeedbackPlayer player)
    {
        var flutter = player.GetComponent<ConfettiFlutter>() ?? player.GameObject.AddComponent<ConfettiFlutter>();
        flutter.Burst(Count, Spread);
    }

    public override void Stop(FeedbackPlayer player) => player.GetComponent<ConfettiFlutter>()?.Clear();
}

/// <summary>Moves the confetti bits: a fall slowed by air, a sideways sway and a tumble.</summary>
public sealed class ConfettiFlutter : Component
{
    private readonly List<(Transform T, Vector3 Velocity, Vector3 Spin, float Phase)> _bits = new();
    private static readonly RenderCached<Mesh> Bit = new(static () => Mesh.CreateBox(new Vector3(0.28f, 0.16f, 0.02f), "confetti"));
    private float _age;

    public int Live => _bits.Count;

    public void Burst(int count, Vector2 spread)
    {
        Clear();
        _age = 0;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("bit", Transform);
            go.Transform.LocalPosition = new Vector3(Rng.Range(-spread.X, spread.X), Rng.Range(0, spread.Y), Rng.Range(-1f, 1f));
            go.Transform.LocalEulerAngles = new Vector3(Rng.Range(0, 360f), Rng.Range(0, 360f), Rng.Range(0, 360f));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Bit.Value;
            r.Material = new Material("confetti") { Lit = false, Color = PlayPalette.Confetti[i % PlayPalette.Confetti.Length] };
            var v = new Vector3(Rng.Range(-2f, 2f), Rng.Range(2f, 7f), 0);
            var spin = new Vector3(Rng.Range(-400f, 400f), Rng.Range(-400f, 400f), Rng.Range(-200f, 200f));
            _bits.Add((go.Transform, v, spin, Rng.Range(0, 6.28f)));
        }
    }

    public void Clear()
    {
        foreach (var b in _bits)
            if (b.T.GameObject) Destroy(b.T.GameObject);
        _bits.Clear();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || _bits.Count == 0) return;
        _age += dt;
        for (int i = 0; i < _bits.Count; i++)
        {
            var (t, v, spin, phase) = _bits[i];
            v.Y -= 9f * dt;
            v *= MathF.Pow(0.35f, dt); // air slows the bits to a drift
            var sway = new Vector3(MathF.Sin(_age * 3f + phase) * 0.8f, 0, 0);
            t.LocalPosition += (v + sway) * dt;
            t.LocalEulerAngles += spin * dt;
            _bits[i] = (t, v, spin, phase);
        }
        if (_age > 6f) Clear();
    }
}
