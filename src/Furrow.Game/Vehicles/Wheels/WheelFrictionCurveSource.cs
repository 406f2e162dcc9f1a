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

    float m_extremumSlip = 3f;
    float m_extremumValue = 6000f;
    float m_asymptoteSlip = 4f;
    float m_asymptoteValue = 5500f;
    float m_stiffness = 1f;
    readonly int m_arraySize = 50;
    WheelFrictionCurvePoint[] m_extremePoints;
    WheelFrictionCurvePoint[] m_asymptotePoints;

    public WheelFrictionCurveSource()
    {
        m_extremePoints = new WheelFrictionCurvePoint[m_arraySize];
        m_asymptotePoints = new WheelFrictionCurvePoint[m_arraySize];
        UpdateArrays();
    }

    public float ExtremumSlip
    {
        get => m_extremumSlip;
        set { m_extremumSlip = value; UpdateArrays(); }
    }

    public float ExtremumValue
    {
        get => m_extremumValue;
        set { m_extremumValue = value; UpdateArrays(); }
    }

    public float AsymptoteSlip
    {
        get => m_asymptoteSlip;
        set { m_asymptoteSlip = value; UpdateArrays(); }
    }

    public float AsymptoteValue
    {
        get => m_asymptoteValue;
        set { m_asymptoteValue = value; UpdateArrays(); }
    }

    /// <summary>Scales every force; changing it does not touch the tables.</summary>
    public float Stiffness
    {
        get => m_stiffness;
        set => m_stiffness = value;
    }

    public int ArraySize => m_arraySize;

    public ReadOnlySpan<WheelFrictionCurvePoint> ExtremePoints => m_extremePoints;
    public ReadOnlySpan<WheelFrictionCurvePoint> AsymptotePoints => m_asymptotePoints;

    /// <summary>The friction force for a slip; the magnitude only — the caller applies the sign.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float force;
        if (s < m_extremumSlip) force = Lookup(m_extremePoints, s);
        else if (s < m_asymptoteSlip) force = Lookup(m_asymptotePoints, s);
        else force = m_asymptoteValue;
        return force * m_stiffness;
    }

    void UpdateArrays()
    {
        var extremum = new Vector2(m_extremumSlip, m_extremumValue);
        var asymptote = new Vector2(m_asymptoteSlip, m_asymptoteValue);
        var riseEndTangent = new Vector2(m_extremumSlip * 0.5f + 1f, 0f);
        var fallTangent = new Vector2((m_asymptoteSlip - m_extremumSlip) * 0.5f + 1f, 0f);
        for (int i = 0; i < m_arraySize; i++)
        {
            // t stops one step short of 1: the last point is i = size - 1 over size.
            float t = (float)i / m_arraySize;
            m_extremePoints[i] = new WheelFrictionCurvePoint { TValue = t, SlipForcePoint = Hermite(t, Vector2.Zero, extremum, Vector2.Zero, riseEndTangent) };
            m_asymptotePoints[i] = new WheelFrictionCurvePoint { TValue = t, SlipForcePoint = Hermite(t, extremum, asymptote, fallTangent, fallTangent) };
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
