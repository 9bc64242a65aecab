namespace Busline.Game.Cameras;

/// <summary>One key of a <see cref="SensitivityCurve"/>: a value at a time, with the slopes coming in and going out.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent, float OutTangent);
