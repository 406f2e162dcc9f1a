using System.Numerics;

namespace Furrow.Game.Vehicles;

/// <summary>
/// A tyre's force for a slip speed (m/s), tabulated once from two Hermite segments: a rise from
/// (0, 0) to the extremum and a fall from the extremum to the asymptote, flat beyond it. The tables
/// are rebuilt only when a shape value changes, so a look-up is a short bisection and no allocation.
/// </summary>
public sealed class WheelFrictionCurveSource
{
    /// <summary>One tabulated point: the Hermite parameter and the (slip, force) it lands on.</summary>
    public struct WheelFrictionCurvePoint
    {
        public float TValue;
        public Vector2 SlipForcePoint;
    }

    float extremumSlip = 3f;
    float extremumValue = 6000f;
    float asymptoteSlip = 4f;
    float asymptoteValue = 5500f;
    float stiffness = 1f;
    readonly int arraySize = 50;
    WheelFrictionCurvePoint[] extremePoints;
    WheelFrictionCurvePoint[] asymptotePoints;

    public WheelFrictionCurveSource()
    {
        extremePoints = new WheelFrictionCurvePoint[arraySize];
        asymptotePoints = new WheelFrictionCurvePoint[arraySize];
        UpdateArrays();
    }

    public float ExtremumSlip
    {
        get => extremumSlip;
        set { extremumSlip = value; UpdateArrays(); }
    }

    public float ExtremumValue
    {
        get => extremumValue;
        set { extremumValue = value; UpdateArrays(); }
    }

    public float AsymptoteSlip
    {
        get => asymptoteSlip;
        set { asymptoteSlip = value; UpdateArrays(); }
    }

    public float AsymptoteValue
    {
        get => asymptoteValue;
        set { asymptoteValue = value; UpdateArrays(); }
    }

    /// <summary>Scales every force; changing it does not touch the tables.</summary>
    public float Stiffness
    {
        get => stiffness;
        set => stiffness = value;
    }

    public int ArraySize => arraySize;

    public ReadOnlySpan<WheelFrictionCurvePoint> ExtremePoints => extremePoints;
    public ReadOnlySpan<WheelFrictionCurvePoint> AsymptotePoints => asymptotePoints;

    /// <summary>The friction force for a slip; the magnitude only — the caller applies the sign.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float force;
        if (s < extremumSlip) force = Lookup(extremePoints, s);
        else if (s < asymptoteSlip) force = Lookup(asymptotePoints, s);
        else force = asymptoteValue;
        return force * stiffness;
    }

    void UpdateArrays()
    {
        var extremum = new Vector2(extremumSlip, extremumValue);
        var asymptote = new Vector2(asymptoteSlip, asymptoteValue);
        var riseEndTangent = new Vector2(extremumSlip * 0.5f + 1f, 0f);
        var fallTangent = new Vector2((asymptoteSlip - extremumSlip) * 0.5f + 1f, 0f);
        for (int i = 0; i < arraySize; i++)
        {
            // t stops one step short of 1: the last point is i = size - 1 over size.
            float t = (float)i / arraySize;
            extremePoints[i] = new WheelFrictionCurvePoint { TValue = t, SlipForcePoint = Hermite(t, Vector2.Zero, extremum, Vector2.Zero, riseEndTangent) };
            asymptotePoints[i] = new WheelFrictionCurvePoint { TValue = t, SlipForcePoint = Hermite(t, extremum, asymptote, fallTangent, fallTangent) };
        }
    }

    static Vector2 Hermite(float t, Vector2 p0, Vector2 p1, Vector2 m0, Vector2 m1)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p0
             + (t3 - 2f * t2 + t) * m0
             + (-2f * t3 + 3f * t2) * p1
             + (t3 - t2) * m1;
    }

    static float Lookup(WheelFrictionCurvePoint[] points, float s)
    {
        int low = 0;
        int high = points.Length - 1;
        while (high - low > 1)
        {
            int mid = (low + high) / 2;
            if (points[mid].SlipForcePoint.X <= s) low = mid;
            else high = mid;
        }
        var a = points[low].SlipForcePoint;
        var b = points[high].SlipForcePoint;
        float span = b.X - a.X;
        if (span == 0f) return a.Y;
        // Beyond the last point this runs on along the last segment's line.
        return a.Y + (s - a.X) / span * (b.Y - a.Y);
    }
}
