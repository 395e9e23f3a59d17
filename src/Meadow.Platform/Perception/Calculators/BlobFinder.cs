/*
 * Find samples one pixel per grid cell, marks the cells that are bright or skin-coloured, and
 * flood-fills the marked cells into regions using an explicit stack. Regions that are too small
 * are dropped, and the rest become detections in relative coordinates, largest first.
 */
namespace Meadow.Platform.Perception.Calculators;

/// <summary>
/// Finds bright (and optionally skin-coloured) regions: the image is sampled onto a coarse grid, cells over the
/// threshold are labelled into 4-connected components, and each component becomes a detection whose score is
/// how much brighter it is than the whole picture. This stands in for a trained detector.
/// </summary>
internal static class BlobFinder
{
    public static List<Detection> Find(ImageFrame image, BlobDetectionOptions options)
    {
        int grid = Math.Max(8, options.Grid);
        // The division rounds up so that the longer side fits in the grid. For 640 x 480 and a
        // grid of 32, cell is 20, cols 32 and rows 24.
        int cell = Math.Max(1, (Math.Max(image.Width, image.Height) + grid - 1) / grid);
        int cols = (image.Width + cell - 1) / cell;
        int rows = (image.Height + cell - 1) / cell;
        var lum = new float[cols * rows];
        var on = new bool[cols * rows];
        double total = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                // The sample is the cell's centre, clamped because the last cell may be cut off by
                // the edge: at width 50 and cell 7, the last centre would be 52 and becomes 49.
                int x = Math.Min(image.Width - 1, (c * cell) + (cell / 2));
                int y = Math.Min(image.Height - 1, (r * cell) + (cell / 2));
                float l = image.Luminance(x, y);
                lum[(r * cols) + c] = l;
                total += l;
                on[(r * cols) + c] = l > options.LuminanceThreshold || (options.UseSkin && IsSkin(image.Rgb(x, y)));
            }
        }

        float mean = (float)(total / lum.Length);
        // Zero means not yet visited; labels count from 1. Cells of a dropped region keep their
        // label, so they are not filled again.
        var labels = new int[cols * rows];
        var found = new List<(Detection Detection, int Area)>();
        var stack = new Stack<int>();
        int next = 0;
        for (int start = 0; start < on.Length; start++)
        {
            if (!on[start] || labels[start] != 0)
            {
                continue;
            }

            next++;
            int minC = int.MaxValue, minR = int.MaxValue, maxC = -1, maxR = -1, area = 0;
            double sum = 0;
            stack.Push(start);
            labels[start] = next;
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int c = i % cols, r = i / cols;
                area++;
                sum += lum[i];
                minC = Math.Min(minC, c);
                maxC = Math.Max(maxC, c);
                minR = Math.Min(minR, r);
                maxR = Math.Max(maxR, r);
                Visit(c - 1, r);
                Visit(c + 1, r);
                Visit(c, r - 1);
                Visit(c, r + 1);
            }

            // MinArea is a fraction of the whole grid: 0.01 of 32 x 24 cells is 7.68, so a region
            // of 7 cells is dropped and one of 8 is kept.
            if (area < options.MinArea * cols * rows)
            {
                continue;
            }

            // The score is 0.5 plus the region's mean less the picture's: 0.6 against 0.4 gives
            // 0.7. A skin region darker than the picture scores below 0.5.
            float blobMean = (float)(sum / area);
            var detection = new Detection
            {
                Label = options.Label,
                Score = Math.Clamp(0.5f + (blobMean - mean), 0f, 1f),
                XMin = (float)(minC * cell) / image.Width,
                YMin = (float)(minR * cell) / image.Height,
                Width = (float)Math.Min(image.Width - (minC * cell), (maxC - minC + 1) * cell) / image.Width,
                Height = (float)Math.Min(image.Height - (minR * cell), (maxR - minR + 1) * cell) / image.Height,
            };
            found.Add((detection, area));

            void Visit(int c2, int r2)
            {
                if (c2 >= 0 && r2 >= 0 && c2 < cols && r2 < rows)
                {
                    int j = (r2 * cols) + c2;
                    if (on[j] && labels[j] == 0)
                    {
                        // Labelled when pushed, not when popped, so a cell with several marked
                        // neighbours enters the stack once and is counted once in area.
                        labels[j] = next;
                        stack.Push(j);
                    }
                }
            }
        }

        // At least one region is kept, even if MaxBlobs is zero. LabelId becomes the rank by area,
        // 0 for the largest.
        return found.OrderByDescending(f => f.Area)
            .Take(Math.Max(1, options.MaxBlobs))
            .Select((f, i) =>
            {
                f.Detection.LabelId = i;
                return f.Detection;
            })
            .ToList();
    }

    // A common RGB skin rule; it also catches warm backgrounds, which is acceptable for a stand-in.
    private static bool IsSkin((byte R, byte G, byte B) p) =>
        p.R > 95 && p.G > 40 && p.B > 20 && p.R > p.G && p.R > p.B && p.R - Math.Min(p.G, p.B) > 15;
}
