namespace Kestrix.Engine.Tweening;

/// <summary>One key of an <see cref="AnimationCurve"/>: time, value and the slopes either side.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0, float outTangent = 0);
