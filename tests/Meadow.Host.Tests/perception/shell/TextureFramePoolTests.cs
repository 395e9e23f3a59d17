/*
 * Checks how TextureFramePool limits, reuses and drops its frames. Each test takes a small pool
 * from NewPool, with a headless host alive for as long as the test object. Frames leave through
 * TryGetTextureFrame and come back through Release, or through the static OnReleaseTextureFrame,
 * which finds the frame by its texture name. The tests judge the pool by frameCount, by refusals
 * and by whether the same frame object comes out again.
 */
using Meadow.Engine;
using Meadow.Host.Perception;

namespace Meadow.Host.Tests.Perception;

public sealed class TextureFramePoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new(new PlayerOptions { PersistentDataPath = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    private TextureFramePool NewPool(int size, int width = 640, int height = 480)
    {
        var obj = new SceneObject("Pool");
        // Kept inactive until poolSize is set, so the pool does not become active with its default
        // size. The texture size follows once it is active.
        obj.SetActive(false);
        TextureFramePool pool = obj.AddComponent<TextureFramePool>();
        pool.poolSize = size;
        obj.SetActive(true);
        pool.ResizeTexture(width, height);
        return pool;
    }

    [Fact]
    public void A_full_pool_refuses_until_a_frame_comes_back_and_then_reuses_it()
    {
        TextureFramePool pool = NewPool(2);
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? first));
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? second));
        Assert.NotSame(first, second);

        Assert.False(pool.TryGetTextureFrame(out TextureFrame? none));
        Assert.Null(none);
        Assert.Equal(2, pool.frameCount);

        // Both places are taken, so the frame released here is the only one that can be handed out
        // next, and the count stays at 2.
        first!.Release();
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? again));
        Assert.Same(first, again);
        Assert.Equal(2, pool.frameCount);
    }

    [Fact]
    public void A_frame_released_twice_is_queued_once()
    {
        TextureFramePool pool = NewPool(2);
        pool.TryGetTextureFrame(out TextureFrame? frame);
        frame!.Release();
        frame.Release();
        Assert.Equal(1, pool.frameCount);

        // Below its size the pool makes a new frame first; the released one is handed out once, not twice.
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? a));
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? b));
        Assert.NotSame(a, b);
        // The released frame and one new frame fill the size of 2 in either order, so the third
        // request must fail. Had the frame been queued twice, it could have come out as both a and
        // b.
        Assert.Contains(frame, new[] { a, b });
        Assert.False(pool.TryGetTextureFrame(out _));
    }

    [Fact]
    public void Resizing_drops_frames_of_the_old_size_and_never_grows_past_the_limit()
    {
        TextureFramePool pool = NewPool(2);
        pool.TryGetTextureFrame(out TextureFrame? a);
        pool.TryGetTextureFrame(out TextureFrame? b);
        pool.ResizeTexture(1280, 720);

        // Both frames are still 640 x 480 when they come back, so the pool lets them go instead of
        // queueing them. That leaves room for exactly two frames of 1280 x 720.
        a!.Release();
        b!.Release();
        Assert.Equal(0, pool.frameCount);

        Assert.True(pool.TryGetTextureFrame(out TextureFrame? c));
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? d));
        Assert.False(pool.TryGetTextureFrame(out _));
        Assert.All(new[] { c!, d! }, f => Assert.Equal((1280, 720), (f.width, f.height)));
        Assert.DoesNotContain(c, new[] { a, b });
    }

    [Fact]
    public void A_new_format_alone_keeps_reusing_the_old_frames()
    {
        TextureFramePool pool = NewPool(1);
        pool.TryGetTextureFrame(out TextureFrame? frame);
        // Width and height stay the same, so only the format differs. The pool's single frame
        // still counts as usable and keeps its RGBA32 format.
        pool.ResizeTexture(640, 480, Meadow.Engine.Graphics.TextureFormat.BGRA32);
        frame!.Release();
        Assert.True(pool.TryGetTextureFrame(out TextureFrame? again));
        Assert.Same(frame, again);
        Assert.Equal(Meadow.Engine.Graphics.TextureFormat.RGBA32, again!.format);
    }

    [Fact]
    public void A_gpu_release_with_a_fence_is_waited_on_before_reuse_and_a_null_fence_is_not()
    {
        TextureFramePool pool = NewPool(1);
        pool.TryGetTextureFrame(out TextureFrame? frame);
        uint name = frame!.GetTextureName();

        var fence = new CountingFence();
        // The factory is static and outlives this test, hence the reset in the finally block. It
        // ignores its argument and returns the same counting fence for any sync pointer.
        TextureFrame.SyncPointFactory = _ => fence;
        try
        {
            // Any non-zero pointer will do, as the factory never looks at it. By the time the
            // frame is handed out again the fence has been waited on once; the later release with
            // 0 must leave the count at 1.
            TextureFrame.OnReleaseTextureFrame(name, 1234);
            Assert.True(pool.TryGetTextureFrame(out TextureFrame? again));
            Assert.Same(frame, again);
            Assert.Equal(1, fence.Waits);

            uint name2 = again!.GetTextureName();
            TextureFrame.OnReleaseTextureFrame(name2, 0);
            Assert.True(pool.TryGetTextureFrame(out _));
            Assert.Equal(1, fence.Waits);

            // A name nobody owns is ignored.
            TextureFrame.OnReleaseTextureFrame(uint.MaxValue - 7, 0);
        }
        finally
        {
            TextureFrame.SyncPointFactory = null;
        }
    }

    [Fact]
    public void Release_from_another_thread_meets_hand_outs_without_losing_frames()
    {
        TextureFramePool pool = NewPool(4, 8, 8);
        var released = new System.Collections.Concurrent.BlockingCollection<TextureFrame>();
        var worker = new Thread(() =>
        {
            // The loop blocks while the collection is empty and ends once CompleteAdding was
            // called and the last frame is taken.
            foreach (TextureFrame f in released.GetConsumingEnumerable())
            {
                f.Release();
            }
        });
        worker.Start();
        int handed = 0;
        for (int i = 0; i < 2000; i++)
        {
            // A refusal is normal here: it means the worker has not yet returned a frame. The
            // number handed out therefore varies from run to run, and only more than zero is
            // required.
            if (pool.TryGetTextureFrame(out TextureFrame? f))
            {
                handed++;
                released.Add(f!);
            }
        }

        released.CompleteAdding();
        // After the join every frame has been released, so draining the pool must give exactly 4.
        // Fewer would mean a lost frame, more a frame queued twice or a broken limit.
        worker.Join();
        Assert.True(handed > 0);
        Assert.True(pool.frameCount <= 4);
        int available = 0;
        while (pool.TryGetTextureFrame(out _))
        {
            available++;
        }

        Assert.Equal(4, available);
    }

    [Fact]
    public void Frames_of_destroyed_pools_give_their_places_in_the_frame_table_back()
    {
        // Kept alive on purpose: without the pool handing them back, 200 live frames would fill the 100-frame table.
        var kept = new List<TextureFrame>();
        for (int round = 0; round < 20; round++)
        {
            TextureFramePool pool = NewPool(10, 4, 4);
            var frames = new List<TextureFrame>();
            // Runs until the pool refuses, which is after 10 frames; 20 rounds give the 200
            // checked below.
            while (pool.TryGetTextureFrame(out TextureFrame? f))
            {
                frames.Add(f!);
            }

            frames.ForEach(f => f.Release());
            kept.AddRange(frames);
            EngineObject.DestroyImmediate(pool.SceneObject);
        }

        Assert.Equal(200, kept.Count);
        // The list still holds the frame object, but its texture died with the pool.
        Assert.False(kept[0].texture.IsAlive);
    }

    private sealed class CountingFence : IGlSyncPoint
    {
        public int Waits { get; private set; }

        public void Wait() => Waits++;

        /// <summary>
        /// Does nothing, so the one fence can serve several releases and keep its count.
        /// </summary>
        public void Dispose()
        {
        }
    }
}
