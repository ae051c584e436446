namespace ShellSiege.Platform;

/// <summary>How a keyed value moves from one key to the next.</summary>
public enum CurveKind { Linear, Stepped, EaseIn, EaseOut, EaseInOut }

internal static class Curves
{
    /// <summary>Eased fraction 0…1 of the way between two keys.</summary>
    public static float Apply(CurveKind curve, float t) => curve switch
    {
        CurveKind.Stepped => 0f,
        CurveKind.EaseIn => t * t,
        CurveKind.EaseOut => 1f - (1f - t) * (1f - t),
        CurveKind.EaseInOut => t * t * (3f - 2f * t),
        _ => t,
    };

    public static bool TryParse(string? name, out CurveKind curve)
    {
        switch (name)
        {
            case "linear": curve = CurveKind.Linear; return true;
            case "stepped": curve = CurveKind.Stepped; return true;
            case "easeIn": curve = CurveKind.EaseIn; return true;
            case "easeOut": curve = CurveKind.EaseOut; return true;
            case "easeInOut": curve = CurveKind.EaseInOut; return true;
            default: curve = CurveKind.Linear; return false;
        }
    }

    /// <summary>Index of the last key at or before <paramref name="time"/>, or -1 when time is before the first key.</summary>
    public static int Segment(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>Where between key i and key i+1 the time falls, eased by key i's curve.</summary>
    public static float Fraction(float[] times, CurveKind[] curves, int i, float time)
    {
        float span = times[i + 1] - times[i];
        float t = span <= 0f ? 1f : Math.Clamp((time - times[i]) / span, 0f, 1f);
        return Apply(curves[i], t);
    }

    /// <summary>Shortest turn from a to b, in degrees.</summary>
    public static float AngleLerp(float a, float b, float t)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return a + d * t;
    }
}

/// <summary>One or two keyed floats over time (rotation; translation or scale x, y; clip values).</summary>
public sealed class FloatTimeline
{
    internal FloatTimeline(float[] times, float[] x, float[] y, CurveKind[] curves)
    {
        Times = times;
        X = x;
        Y = y;
        CurveKinds = curves;
    }

    internal float[] Times { get; }
    internal float[] X { get; }
    internal float[] Y { get; }
    internal CurveKind[] CurveKinds { get; }

    public int KeyCount => Times.Length;

    /// <summary>Value at a time: held before the first key and after the last.</summary>
    public void Sample(float time, out float x, out float y)
    {
        int i = Curves.Segment(Times, time);
        if (i < 0) i = 0;
        if (i >= Times.Length - 1)
        {
            x = X[i];
            y = Y[i];
            return;
        }
        float f = Curves.Fraction(Times, CurveKinds, i, time);
        x = X[i] + (X[i + 1] - X[i]) * f;
        y = Y[i] + (Y[i + 1] - Y[i]) * f;
    }

    public float Sample(float time)
    {
        Sample(time, out float x, out _);
        return x;
    }
}
