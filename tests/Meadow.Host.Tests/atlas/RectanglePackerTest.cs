/*
 * Tests the rectangle packer on its own, without textures. Every test follows the same order:
 * insert sizes with ids, call PackRectangles, then read the placed rectangles by index up to the
 * returned count. Small fixed cases pin exact positions and free areas, while seeded random
 * batches check the general rules: nothing overlaps, nothing leaves the box and whatever does not
 * fit can go into the next one.
 */
using Halvren.RectanglePacking;

namespace Meadow.Host.Tests.atlas;

[Collection(AtlasCollection.Name)]
public sealed class RectanglePackerTest
{
    // (box, padding, sort, sizes as "w x h" with ids by position, expected placements as "id@x,y" in placement order)
    public static TheoryData<int, int, bool, string, string> Placements => new()
    {
        { 100, 0, true, "50x50 50x50", "1@0,0 0@0,50" },
        { 100, 1, true, "50x50 50x50", "1@0,0" },
        { 100, 1, true, "100x100", "0@0,0" },
        { 100, 0, false, "10x10 30x30", "1@0,0 0@0,30" },
        { 100, 0, true, "101x10 10x101 20x20", "2@0,0" },
        { 256, 4, true, "100x50 100x50", "1@0,0 0@0,54" },
    };

    /// <summary>
    /// Padding separates rectangles but is not needed at the box edge: with padding 1 a 100x100
    /// rectangle still fits a box of 100, while after one 50x50 only 49 remain for the second. In
    /// the unsorted row, and between equal sizes, the last one inserted is placed first. A size
    /// over the box in either direction, such as 101x10, is skipped without stopping the rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Places_as_the_rules_say(int box, int padding, bool sort, string sizes, string expected)
    {
        var packer = new RectanglePacker(box, box, padding);
        string[] parts = sizes.Split(' ');
        for (int i = 0; i < parts.Length; i++)
        {
            string[] wh = parts[i].Split('x');
            packer.InsertRectangle(int.Parse(wh[0]), int.Parse(wh[1]), i);
        }

        // The count covers placed rectangles only, so skipped ones are simply absent from the text
        // below.
        int count = packer.PackRectangles(sort);

        var rect = new IntegerRectangle();
        var actual = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Fills the one rectangle object passed in, so its values must be read before the next
            // call overwrites them.
            packer.GetRectangle(i, rect);
            actual.Add($"{packer.GetRectangleId(i)}@{rect.x},{rect.y}");
        }

        Assert.Equal(expected, string.Join(' ', actual));
    }

    [Fact]
    public void First_placement_splits_the_box_into_top_then_right()
    {
        var packer = new RectanglePacker(100, 100, 0);
        packer.InsertRectangle(50, 50, 0);
        packer.PackRectangles(true);

        // Both areas span the full box and share the corner from (50, 50) to (100, 100). Their
        // order is checked as well.
        Assert.Equal(["0,50,100,50", "50,0,50,100"], packer.FreeAreas.Select(a => $"{a.x},{a.y},{a.width},{a.height}"));
        Assert.Equal((50, 50), (packer.packedWidth, packer.packedHeight));
    }

    [Fact]
    public void Every_touched_free_area_is_logged_as_target_x_and_area_x_at_error_level()
    {
        // The packer writes to the current player's log, so a fixture is needed here although no
        // atlas is involved.
        using var f = new AtlasFixture();
        var packer = new RectanglePacker(100, 100, 0);
        packer.InsertRectangle(50, 50, 0);
        packer.InsertRectangle(30, 30, 1);
        // The strip to the right starts at x 50 and the 30-wide second rectangle ends at x 30, so
        // that strip is not touched and logs nothing.
        packer.PackRectangles(true);

        // The first placement touches the whole box; the second (at 0,50) touches only the strip above the first.
        Assert.Equal(["0:0", "0:0"], f.Log.Entries.Where(e => e.Type == Meadow.Engine.LogType.Error).Select(e => e.Message));
    }

    [Fact]
    public void Packing_an_empty_queue_changes_nothing()
    {
        var packer = new RectanglePacker(64, 64, 1);
        packer.InsertRectangle(10, 10, 3);
        Assert.Equal(1, packer.PackRectangles(true));
        int freeAreas = packer.FreeAreas.Count;

        // With nothing queued the call returns the count of the earlier packing, 1 and not 0, and
        // leaves the free areas alone.
        Assert.Equal(1, packer.PackRectangles(true));
        Assert.Equal(freeAreas, packer.FreeAreas.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(4, 3)]
    public void Random_batches_fit_without_overlap_and_spill_into_new_boxes(int padding, int seed)
    {
        // A fixed seed per row makes a failing batch repeatable.
        var random = new Random(seed);
        var pending = new List<(int W, int H, int Id)>();
        for (int i = 0; i < 600; i++)
        {
            pending.Add((random.Next(1, 60), random.Next(1, 60), i));
        }

        var packer = new RectanglePacker(256, 256, padding);
        var seen = new HashSet<int>();
        var rect = new IntegerRectangle();
        for (int boxes = 0; pending.Count > 0; boxes++)
        {
            // Stops the loop if a box takes nothing, because pending would then never shrink.
            Assert.True(boxes < 50, "every box must take at least one rectangle");
            // One packer serves all rounds; Reset must drop the previous placements and queue
            // before the leftovers are inserted again.
            packer.Reset(256, 256, padding);
            foreach ((int w, int h, int id) in pending)
            {
                packer.InsertRectangle(w, h, id);
            }

            int count = packer.PackRectangles(true);
            Assert.True(count > 0);
            var placed = new List<(int X, int Y, int W, int H)>();
            for (int i = 0; i < count; i++)
            {
                packer.GetRectangle(i, rect);
                int id = packer.GetRectangleId(i);
                // The set spans all boxes, so an id placed in an earlier box is caught as well.
                Assert.True(seen.Add(id), $"id {id} placed twice");
                (int W, int H, int Id) size = pending.Single(p => p.Id == id);
                Assert.Equal((size.W, size.H), (rect.width, rect.height));
                // The limit leaves out the padding, since a rectangle may touch the border of the
                // box.
                Assert.InRange(rect.x, 0, 256 - rect.width);
                Assert.InRange(rect.y, 0, 256 - rect.height);
                foreach ((int x, int y, int w, int h) in placed)
                {
                    // With padding every pair keeps the gap on at least one axis.
                    bool apart = rect.x >= x + w + padding || x >= rect.x + rect.width + padding
                        || rect.y >= y + h + padding || y >= rect.y + rect.height + padding;
                    Assert.True(apart, $"({rect.x}, {rect.y}, {rect.width}, {rect.height}) is too close to ({x}, {y}, {w}, {h})");
                }

                placed.Add((rect.x, rect.y, rect.width, rect.height));
            }

            // Runs only after the whole box is checked, because the size lookup above still needs
            // the placed entries.
            pending.RemoveAll(p => seen.Contains(p.Id));
        }
    }

    [Fact]
    public void Reset_to_a_larger_box_uses_all_of_it()
    {
        var packer = new RectanglePacker(50, 50, 0);
        packer.Reset(200, 200, 0);
        for (int i = 0; i < 4; i++)
        {
            // Four squares of 100 fill 200x200 exactly. Had Reset kept the old limit of 50 in
            // either direction, they could not all fit.
            packer.InsertRectangle(100, 100, i);
        }

        Assert.Equal(4, packer.PackRectangles(true));
    }

    [Fact]
    public void Refuses_sizes_that_are_not_positive()
    {
        var packer = new RectanglePacker(10, 10, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.InsertRectangle(0, 5, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.InsertRectangle(5, -1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RectanglePacker(0, 10, 0));
        // Zero padding is accepted, as the constructor call above shows; only a negative value is
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Reset(10, 10, -1));
    }
}
