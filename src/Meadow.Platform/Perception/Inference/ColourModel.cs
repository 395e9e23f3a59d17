namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// A colour model fit to sample pixels of one frame: per-channel mean and spread of red, green and blue (the
/// spread kept above a floor, so a flat sample does not make a needle-thin model). Distances are in spreads
/// (a diagonal Mahalanobis distance).
/// </summary>
public readonly record struct ColourModel(float R, float G, float B, float SR, float SG, float SB, int Count)
{
    /// <summary>The least spread per channel, in 0..255 levels.</summary>
    public const float MinSpread = 10f;

    public bool IsEmpty => Count == 0;

    /// <summary>Fits the pixels of <paramref name="image"/> for which <paramref name="take"/> is true, on every <paramref name="step"/>-th pixel.</summary>
    public static ColourModel Fit(ImageFrame image, Func<int, int, bool> take, int x0, int y0, int x1, int y1, int step = 1)
    {
        double r = 0, g = 0, b = 0, rr = 0, gg = 0, bb = 0;
        int n = 0;
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(image.Width, x1);
        y1 = Math.Min(image.Height, y1);
        for (int y = y0; y < y1; y += step)
        {
            for (int x = x0; x < x1; x += step)
            {
                if (!take(x, y))
                {
                    continue;
                }

                (byte pr, byte pg, byte pb) = image.Rgb(x, y);
                r += pr;
                g += pg;
                b += pb;
                rr += pr * pr;
                gg += pg * pg;
                bb += pb * pb;
                n++;
            }
        }

        if (n == 0)
        {
            return default;
        }

        float Mean(double s) => (float)(s / n);
        float Spread(double s, double ss) => Math.Max(MinSpread, (float)Math.Sqrt(Math.Max(0, (ss / n) - ((s / n) * (s / n)))));
        return new ColourModel(Mean(r), Mean(g), Mean(b), Spread(r, rr), Spread(g, gg), Spread(b, bb), n);
    }

    /// <summary>How far (in spreads, root of the mean square over the channels) a colour lies from the model.</summary>
    public float Distance(byte r, byte g, byte b)
    {
        float dr = (r - R) / SR, dg = (g - G) / SG, db = (b - B) / SB;
        return MathF.Sqrt(((dr * dr) + (dg * dg) + (db * db)) / 3f);
    }

    /// <summary>How far the means of two models lie apart, in the wider of their spreads per channel.</summary>
    public float Separation(ColourModel other)
    {
        float dr = (R - other.R) / Math.Max(SR, other.SR), dg = (G - other.G) / Math.Max(SG, other.SG), db = (B - other.B) / Math.Max(SB, other.SB);
        return MathF.Sqrt(((dr * dr) + (dg * dg) + (db * db)) / 3f);
    }
}

/// <summary>
/// A skin test fit to one face of one frame: chromaticity (red and green shares of the pixel's sum, which shading
/// changes little) with its spread, and the brightness range the face's pixels span.
/// </summary>
public readonly record struct ChromaModel(float R, float G, float SR, float SG, float MinSum, float MaxSum, int Count)
{
    /// <summary>The least spread of a share.</summary>
    public const float MinSpread = 0.012f;

    public bool IsEmpty => Count == 0;

    public static ChromaModel Fit(ImageFrame image, Func<int, int, bool> take, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, rr = 0, gg = 0, sum = 0;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                if (!take(x, y))
                {
                    continue;
                }

                (byte pr, byte pg, byte pb) = image.Rgb(x, y);
                float s = pr + pg + pb + 1f;
                float cr = pr / s, cg = pg / s;
                r += cr;
                g += cg;
                rr += cr * cr;
                gg += cg * cg;
                sum += s;
                n++;
            }
        }

        if (n == 0)
        {
            return default;
        }

        float mr = (float)(r / n), mg = (float)(g / n), ms = (float)(sum / n);
        float sr = Math.Max(MinSpread, (float)Math.Sqrt(Math.Max(0, (rr / n) - (mr * mr))));
        float sg = Math.Max(MinSpread, (float)Math.Sqrt(Math.Max(0, (gg / n) - (mg * mg))));
        return new ChromaModel(mr, mg, sr, sg, ms * 0.35f, Math.Min(766f, ms * 2f), n);
    }

    /// <summary>True when the colour's shares lie within <paramref name="spreads"/> of the face's and its brightness in the face's range.</summary>
    public bool Matches(byte r, byte g, byte b, float spreads = 2.5f)
    {
        float s = r + g + b + 1f;
        if (Count == 0 || s < MinSum || s > MaxSum)
        {
            return false;
        }

        float dr = ((r / s) - R) / SR, dg = ((g / s) - G) / SG;
        return (dr * dr) + (dg * dg) <= spreads * spreads;
    }
}
