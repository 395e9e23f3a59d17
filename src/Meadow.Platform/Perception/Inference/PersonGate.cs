namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// Turns a salient-object mask into a person mask: a person is a salient region that holds a detected face.
/// The mask is cut into 4-connected regions (values of at least 0.5, on a coarse grid); a region is kept when it
/// covers at least a third of some face box, and every other pixel is set to 0. Without faces the mask is empty.
/// </summary>
public static class PersonGate
{
    /// <summary>The coarse grid's longer side.</summary>
    public const int Grid = 128;

    /// <summary>Clears, in place, every pixel of <paramref name="mask"/> (<paramref name="width"/> × <paramref name="height"/>, rows top-down) outside the regions that hold a face; true when any region was kept.</summary>
    public static bool Apply(Span<float> mask, int width, int height, IReadOnlyList<Detection>? faces)
    {
        if (faces is null || faces.Count == 0)
        {
            mask.Clear();
            return false;
        }

        int cell = Math.Max(1, (Math.Max(width, height) + Grid - 1) / Grid);
        int cols = (width + cell - 1) / cell;
        int rows = (height + cell - 1) / cell;
        var labels = new int[cols * rows];
        var on = new bool[cols * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int x = Math.Min(width - 1, (c * cell) + (cell / 2));
                int y = Math.Min(height - 1, (r * cell) + (cell / 2));
                on[(r * cols) + c] = mask[(y * width) + x] >= 0.5f;
            }
        }

        int count = Label(on, labels, cols, rows);
        var keep = new bool[count + 1];
        var hits = new int[count + 1];
        foreach (Detection face in faces)
        {
            int c0 = Math.Clamp((int)(face.XMin * cols), 0, cols - 1);
            int c1 = Math.Clamp((int)MathF.Ceiling((face.XMin + face.Width) * cols), c0 + 1, cols);
            int r0 = Math.Clamp((int)(face.YMin * rows), 0, rows - 1);
            int r1 = Math.Clamp((int)MathF.Ceiling((face.YMin + face.Height) * rows), r0 + 1, rows);
            Array.Clear(hits);
            for (int r = r0; r < r1; r++)
            {
                for (int c = c0; c < c1; c++)
                {
                    hits[labels[(r * cols) + c]]++;
                }
            }

            int cells = (c1 - c0) * (r1 - r0);
            for (int l = 1; l <= count; l++)
            {
                keep[l] |= hits[l] * 3 >= cells;
            }
        }

        // A pixel stays when its cell or a neighbouring cell is in a kept region (so soft edges survive).
        var kept = new bool[cols * rows];
        bool any = false;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                bool k = false;
                for (int dr = -1; dr <= 1 && !k; dr++)
                {
                    for (int dc = -1; dc <= 1 && !k; dc++)
                    {
                        int rr = r + dr, cc = c + dc;
                        k = rr >= 0 && rr < rows && cc >= 0 && cc < cols && keep[labels[(rr * cols) + cc]];
                    }
                }

                kept[(r * cols) + c] = k;
                any |= k;
            }
        }

        for (int y = 0; y < height; y++)
        {
            int row = y / cell * cols;
            Span<float> line = mask.Slice(y * width, width);
            for (int x = 0; x < width; x++)
            {
                if (!kept[row + (x / cell)])
                {
                    line[x] = 0f;
                }
            }
        }

        return any;
    }

    // 4-connected labelling of the on cells; label 0 is "off". Returns the number of regions.
    private static int Label(bool[] on, int[] labels, int cols, int rows)
    {
        var stack = new Stack<int>();
        int next = 0;
        for (int start = 0; start < on.Length; start++)
        {
            if (!on[start] || labels[start] != 0)
            {
                continue;
            }

            labels[start] = ++next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int r = i / cols, c = i % cols;
                Visit(r > 0 ? i - cols : -1);
                Visit(r < rows - 1 ? i + cols : -1);
                Visit(c > 0 ? i - 1 : -1);
                Visit(c < cols - 1 ? i + 1 : -1);
            }
        }

        return next;

        void Visit(int j)
        {
            if (j >= 0 && on[j] && labels[j] == 0)
            {
                labels[j] = next;
                stack.Push(j);
            }
        }
    }
}
