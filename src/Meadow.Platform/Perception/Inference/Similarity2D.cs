using System.Numerics;

namespace Meadow.Platform.Perception.Inference;

/// <summary>A 2-D similarity p' = [A -B; B A] p + T (rotation, uniform scale, translation).</summary>
internal readonly struct Similarity2D
{
    public readonly float A;
    public readonly float B;
    public readonly Vector2 T;

    public Similarity2D(float a, float b, Vector2 t)
    {
        A = a;
        B = b;
        T = t;
    }

    public Vector2 Apply(Vector2 p) => new Vector2((A * p.X) - (B * p.Y), (B * p.X) + (A * p.Y)) + T;

    /// <summary>The rotation and scale alone (no translation).</summary>
    public Vector2 ApplyLinear(Vector2 p) => new((A * p.X) - (B * p.Y), (B * p.X) + (A * p.Y));

    /// <summary>
    /// The least-squares similarity taking interleaved x, y points <paramref name="from"/> onto <paramref name="to"/>.
    /// </summary>
    public static Similarity2D Fit(ReadOnlySpan<float> from, ReadOnlySpan<float> to)
    {
        int n = from.Length / 2;
        float mfx = 0, mfy = 0, mtx = 0, mty = 0;
        for (int i = 0; i < n; i++)
        {
            mfx += from[2 * i];
            mfy += from[(2 * i) + 1];
            mtx += to[2 * i];
            mty += to[(2 * i) + 1];
        }

        mfx /= n;
        mfy /= n;
        mtx /= n;
        mty /= n;
        float sxx = 0, a = 0, b = 0;
        for (int i = 0; i < n; i++)
        {
            float fx = from[2 * i] - mfx, fy = from[(2 * i) + 1] - mfy;
            float tx = to[2 * i] - mtx, ty = to[(2 * i) + 1] - mty;
            sxx += (fx * fx) + (fy * fy);
            a += (fx * tx) + (fy * ty);
            b += (fx * ty) - (fy * tx);
        }

        if (sxx <= 0)
        {
            return new Similarity2D(1, 0, new Vector2(mtx - mfx, mty - mfy));
        }

        a /= sxx;
        b /= sxx;
        return new Similarity2D(a, b, new Vector2(mtx - ((a * mfx) - (b * mfy)), mty - ((b * mfx) + (a * mfy))));
    }
}
