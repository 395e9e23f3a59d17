namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// What one frame measurably shows of a person: the person mask (frame size, 0 .. 1), the detected faces that lie
/// on it (in pixels, largest first) and a skin colour model fit to the middle of the largest face. Hands, pose,
/// hair and labelled objects are derived from this and nothing else; without a face on the mask there is no person.
/// </summary>
public sealed class PersonEvidence
{
    private PersonEvidence(ImageFrame image, ImageFrame mask, List<FaceBox> faces, ColourModel skin, ChromaModel skinShares)
    {
        Image = image;
        Mask = mask;
        Faces = faces;
        Skin = skin;
        SkinShares = skinShares;
    }

    public ImageFrame Image { get; }

    public ImageFrame Mask { get; }

    /// <summary>The faces on the mask, in pixels, largest first.</summary>
    public IReadOnlyList<FaceBox> Faces { get; }

    /// <summary>Skin colour of this frame, from the largest face.</summary>
    public ColourModel Skin { get; }

    /// <summary>The skin test of this frame (colour shares), from the largest face.</summary>
    public ChromaModel SkinShares { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>The evidence of one frame, or null when no face lies on the person mask.</summary>
    public static PersonEvidence? From(ImageFrame? image, ImageFrame? mask, IReadOnlyList<Detection>? faces)
    {
        if (image is null || mask is null || faces is null || faces.Count == 0 || mask.Format != ImageFormat.Vec32F1)
        {
            return null;
        }

        ImageFrame sized = mask.Width == image.Width && mask.Height == image.Height
            ? mask
            : ImageTensor.ScaleMask(mask.FloatData, mask.Width, mask.Height, image.Width, image.Height);
        var boxes = faces
            .Select(f => new FaceBox(f.XMin * image.Width, f.YMin * image.Height, f.Width * image.Width, f.Height * image.Height))
            .Where(b => b.Width >= 2 && b.Height >= 2)
            .ToList();
        boxes = [.. boxes.Where(b => At(sized.FloatData, image.Width, image.Height, b.CentreX, b.CentreY) >= 0.5f).OrderByDescending(b => b.Width * b.Height)];
        if (boxes.Count == 0)
        {
            return null;
        }

        FaceBox main = boxes[0];
        ColourModel skin = ColourModel.Fit(image, (x, y) => main.InCore(x, y, 0.25f, 0.3f), (int)main.X, (int)main.Y, (int)main.Right + 1, (int)main.Bottom + 1);
        ChromaModel shares = ChromaModel.Fit(image, (x, y) => main.InCore(x, y, 0.25f, 0.3f), (int)main.X, (int)main.Y, (int)main.Right + 1, (int)main.Bottom + 1);
        return skin.IsEmpty ? null : new PersonEvidence(image, sized, boxes, skin, shares);
    }

    /// <summary>
    /// The box (in pixels) of the person region each face lies on: the bounding box of the mask's 4-connected
    /// region (values of at least 0.5, on a coarse grid) under the face's centre; faces on one region give one box.
    /// </summary>
    public IReadOnlyList<(FaceBox Face, float X, float Y, float Width, float Height)> PersonBoxes()
    {
        int cell = Math.Max(1, (Math.Max(Width, Height) + 127) / 128);
        int cols = (Width + cell - 1) / cell, rows = (Height + cell - 1) / cell;
        var labels = new int[cols * rows];
        var result = new List<(FaceBox, float, float, float, float)>();
        int next = 0;
        var stack = new Stack<int>();
        foreach (FaceBox face in Faces)
        {
            int start = (Math.Min(rows - 1, (int)face.CentreY / cell) * cols) + Math.Min(cols - 1, (int)face.CentreX / cell);
            if (labels[start] != 0 || !On(start))
            {
                continue;
            }

            labels[start] = ++next;
            stack.Push(start);
            int minC = cols, minR = rows, maxC = -1, maxR = -1;
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int r = i / cols, c = i % cols;
                (minC, maxC, minR, maxR) = (Math.Min(minC, c), Math.Max(maxC, c), Math.Min(minR, r), Math.Max(maxR, r));
                foreach (int j in (ReadOnlySpan<int>)[r > 0 ? i - cols : -1, r < rows - 1 ? i + cols : -1, c > 0 ? i - 1 : -1, c < cols - 1 ? i + 1 : -1])
                {
                    if (j >= 0 && labels[j] == 0 && On(j))
                    {
                        labels[j] = next;
                        stack.Push(j);
                    }
                }
            }

            float x = minC * cell, y = minR * cell;
            result.Add((face, x, y, Math.Min(Width, (maxC + 1) * cell) - x, Math.Min(Height, (maxR + 1) * cell) - y));
        }

        return result;

        bool On(int i) => InPerson(Math.Min(Width - 1, ((i % cols) * cell) + (cell / 2)), Math.Min(Height - 1, ((i / cols) * cell) + (cell / 2)));
    }

    /// <summary>The mask value at pixel (x, y); 0 outside the frame.</summary>
    public float MaskAt(float x, float y) => At(Mask.FloatData, Width, Height, x, y);

    public bool InPerson(int x, int y) => MaskAt(x, y) >= 0.5f;

    private static float At(ReadOnlySpan<float> mask, int width, int height, float x, float y)
    {
        int ix = (int)x, iy = (int)y;
        return ix < 0 || iy < 0 || ix >= width || iy >= height ? 0f : mask[(iy * width) + ix];
    }
}

/// <summary>A face box in pixels.</summary>
public readonly record struct FaceBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public float CentreX => X + (Width / 2f);

    public float CentreY => Y + (Height / 2f);

    /// <summary>True inside the ellipse round the centre with half-axes <paramref name="rx"/> × width and <paramref name="ry"/> × height.</summary>
    public bool InCore(float x, float y, float rx, float ry)
    {
        float dx = (x - CentreX) / (rx * Width), dy = (y - CentreY) / (ry * Height);
        return (dx * dx) + (dy * dy) <= 1f;
    }
}
