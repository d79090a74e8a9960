namespace Orchard.Runtime;

/// <summary>How a tween's progress from 0 to 1 is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
}

/// <summary>The ease curves. Each maps 0 to 0 and 1 to 1; <see cref="Ease.OutBack"/> overshoots on the way.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Apply(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return Out(t, x => x * x);
            case Ease.InOutQuad: return InOut(t, x => x * x);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return Out(t, x => x * x * x);
            case Ease.InOutCubic: return InOut(t, x => x * x * x);
            case Ease.InSine: return InSine(t);
            case Ease.OutSine: return Out(t, InSine);
            case Ease.InOutSine: return InOut(t, InSine);
            case Ease.OutBack: return Out(t, x => x * x * (((BackOvershoot + 1f) * x) - BackOvershoot));
            default: return t;
        }
    }

    private static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);

    // Out and in-out curves are mirrors of the in curve; static lambdas are cached, so this allocates nothing.
    private static float Out(float t, Func<float, float> inCurve) => 1f - inCurve(1f - t);

    private static float InOut(float t, Func<float, float> inCurve) =>
        t < 0.5f ? inCurve(2f * t) / 2f : 1f - (inCurve(2f - (2f * t)) / 2f);
}
