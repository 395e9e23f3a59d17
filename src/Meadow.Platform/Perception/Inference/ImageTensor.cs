namespace Meadow.Platform.Perception.Inference;

/// <summary>Model tensors over image frames: a frame scaled into a planar RGB input, and a model's mask scaled back to a frame.</summary>
public static class ImageTensor
{
    /// <summary>
    /// Writes <paramref name="frame"/> (Srgba, Srgb or Gray8) scaled bilinearly to <paramref name="width"/> ×
    /// <paramref name="height"/> into <paramref name="tensor"/> as three planes R, G, B (channel-first), each value
    /// (v / 255 − mean) / std.
    /// </summary>
    public static void FillPlanarRgb(ImageFrame frame, int width, int height, float mean, float std, float[] tensor)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(tensor);
        if (frame.Format == ImageFormat.Vec32F1)
        {
            throw new ArgumentException("A float frame is no picture; give an RGB, RGBA or grey frame", nameof(frame));
        }

        int plane = width * height;
        if (tensor.Length != 3 * plane)
        {
            throw new ArgumentException($"The tensor holds {tensor.Length} floats; 3 × {width} × {height} are needed", nameof(tensor));
        }

        ReadOnlySpan<byte> data = frame.PixelData;
        int bpp = ImageFrame.BytesPerPixel(frame.Format);
        int grey = frame.Format == ImageFormat.Gray8 ? 0 : 1;
        float scale = 1f / (255f * std);
        float offset = mean / std;
        (int[] x0, int[] x1, float[] fx) = Taps(frame.Width, width);
        (int[] y0, int[] y1, float[] fy) = Taps(frame.Height, height);
        for (int y = 0; y < height; y++)
        {
            int r0 = y0[y] * frame.WidthStep;
            int r1 = y1[y] * frame.WidthStep;
            float wy = fy[y];
            for (int x = 0; x < width; x++)
            {
                int a = x0[x] * bpp;
                int b = x1[x] * bpp;
                float wx = fx[x];
                int o = (y * width) + x;
                for (int c = 0; c < 3; c++)
                {
                    int k = c * grey;
                    float top = data[r0 + a + k] + ((data[r0 + b + k] - data[r0 + a + k]) * wx);
                    float bottom = data[r1 + a + k] + ((data[r1 + b + k] - data[r1 + a + k]) * wx);
                    tensor[(c * plane) + o] = ((top + ((bottom - top) * wy)) * scale) - offset;
                }
            }
        }
    }

    /// <summary>A float frame of <paramref name="width"/> × <paramref name="height"/> scaled bilinearly from a <paramref name="sourceWidth"/> × <paramref name="sourceHeight"/> plane.</summary>
    public static ImageFrame ScaleMask(ReadOnlySpan<float> source, int sourceWidth, int sourceHeight, int width, int height)
    {
        if (source.Length < sourceWidth * sourceHeight)
        {
            throw new ArgumentException($"The plane holds {source.Length} floats, not {sourceWidth} × {sourceHeight}", nameof(source));
        }

        var mask = new ImageFrame(ImageFormat.Vec32F1, width, height);
        Span<float> values = mask.FloatData;
        (int[] x0, int[] x1, float[] fx) = Taps(sourceWidth, width);
        (int[] y0, int[] y1, float[] fy) = Taps(sourceHeight, height);
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<float> top = source.Slice(y0[y] * sourceWidth, sourceWidth);
            ReadOnlySpan<float> bottom = source.Slice(y1[y] * sourceWidth, sourceWidth);
            float wy = fy[y];
            for (int x = 0; x < width; x++)
            {
                float t = top[x0[x]] + ((top[x1[x]] - top[x0[x]]) * fx[x]);
                float b = bottom[x0[x]] + ((bottom[x1[x]] - bottom[x0[x]]) * fx[x]);
                values[(y * width) + x] = t + ((b - t) * wy);
            }
        }

        return mask;
    }

    // Source index pairs and weights for each destination column (pixel centres aligned).
    private static (int[] Low, int[] High, float[] Weight) Taps(int source, int destination)
    {
        var low = new int[destination];
        var high = new int[destination];
        var weight = new float[destination];
        float ratio = (float)source / destination;
        for (int i = 0; i < destination; i++)
        {
            float s = Math.Clamp(((i + 0.5f) * ratio) - 0.5f, 0f, source - 1);
            low[i] = (int)s;
            high[i] = Math.Min(source - 1, low[i] + 1);
            weight[i] = s - low[i];
        }

        return (low, high, weight);
    }
}
