/*
 * Tests the way from opening a gallery to the delegate receiving the chosen path. The pick is
 * answered on the platform thread, a delay timer then runs on the manual clock, and the hand-over
 * is queued for the main thread, which takes it during a host step. Fixture wires these parts
 * together and records what the picker was asked and what was delivered. Tests therefore let the
 * platform thread finish, move the clock and step the host, in that order, mostly through Settle.
 */
using System.Runtime.InteropServices;
using Meadow.Engine;
using Meadow.Platform.Android;
using Meadow.Testing;
using Orvel;

namespace Meadow.Host.Tests.Native;

public sealed class PhotoSelectorNativeTest
{
    /// <summary>
    /// A limit in real time for waiting on other threads; it has nothing to do with the manual
    /// clock.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(10);

    private sealed class Fixture : IDisposable
    {
        public Fixture(bool granted = true)
        {
            // Clock and Log are set by property initializers, which run before this body, so they
            // can be used here.
            Host = new HeadlessHost(new PlayerOptions { WallClock = Clock });
            Host.Player.Logger.AddSink(Log);
            Runtime = AndroidRuntime.For(Host.Player);
            if (granted)
            {
                Runtime.Grant(Permission.ExternalStorageRead);
            }

            // The hook reads NextPick when a pick happens, so a test can change it between picks
            // or in an object initializer. A null stands for a cancelled pick.
            Runtime.PickHook = patterns =>
            {
                Asked.Add(string.Join(",", patterns));
                return NextPick;
            };
        }

        public ManualClock Clock { get; } = new();

        public HeadlessHost Host { get; }

        public AndroidRuntime Runtime { get; }

        public CaptureLogSink Log { get; } = new();

        public List<string> Asked { get; } = [];

        public string? NextPick { get; set; } = "/gallery/cat.png";

        public List<(string? Path, bool Main)> Delivered { get; } = [];

        /// <summary>
        /// Returns the selector under its own type, so a test keeps access to the members of a
        /// subclass. The delegate also records whether it ran on the main thread.
        /// </summary>
        public T Selector<T>(T selector)
            where T : PhotoSelectorNative
        {
            selector.mDelegate = p => Delivered.Add((p, Host.Player.IsMainThread));
            return selector;
        }

        // Lets the platform thread answer, the 80 ms timer run out and the main thread take the hand-over.
        public void Settle()
        {
            Assert.True(Runtime.WaitForPlatformThread(s_wait));
            Host.Step();
            Expire(PhotoSelectorNative.HandOverDelay);
            Host.Step();
        }

        // The delay's continuation runs on the thread pool once its timer fires; wait (bounded) until it has queued
        // the hand-over for the main thread.
        public void Expire(TimeSpan by)
        {
            bool armed = Clock.PendingTimers > 0;
            Clock.Advance(by);
            // Waits only if the timers ran out in this call. When none was armed, as after a
            // refused permission, or one is still pending, nothing would be queued and the wait
            // would end in a timeout.
            if (armed && Clock.PendingTimers == 0)
            {
                Waits.Until(() => Host.Player.SyncContext.Pending > 0, "the hand-over queued for the main thread", s_wait);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A selector that requests the permission itself, with the user's answer fixed in advance.
    /// </summary>
    private sealed class AskingSelector(AndroidRuntime runtime, PermissionAnswer answer) : PhotoSelectorNative
    {
        public List<MediaPermissionType> Requested { get; } = [];

        public override void OnPermissionRequest(MediaPermissionType type, Action callback)
        {
            Requested.Add(type);
            // The answer has to be in place before the request below is made.
            runtime.SetPermissionAnswer(Permission.ExternalStorageRead, answer);
            callBacks = new PermissionCallbacks();
            callBacks.PermissionGranted += _ => callback();
            // Denial runs the callback too, so the callback alone must not open the picker; the
            // Deny case below expects zero picks.
            callBacks.PermissionDenied += _ => callback();
            Permission.RequestUserPermission(Permission.ExternalStorageRead, callBacks);
        }
    }

    [Theory]
    [InlineData(MediaPermissionType.Photo, "image/*")]
    [InlineData(MediaPermissionType.Video, "video/*")]
    public void A_pick_reaches_the_delegate_once_on_the_main_thread_after_80_ms(MediaPermissionType type, string pattern)
    {
        using var f = new Fixture();
        PhotoSelectorNative selector = f.Selector(new PhotoSelectorNative());

        Assert.Equal(0, type == MediaPermissionType.Photo ? selector.OpenPhotoGallery() : selector.OpenVideoLibrary());
        Assert.True(f.Runtime.WaitForPlatformThread(s_wait));
        // Frames alone must not deliver the path, since the delay follows the wall clock, which
        // stands still here.
        f.Host.Step(3);
        // Stops at 79 of the 80 ms. The timer is still pending, so a plain Advance is enough and
        // there is no hand-over to wait for.
        f.Clock.Advance(PhotoSelectorNative.HandOverDelay - TimeSpan.FromMilliseconds(1));
        f.Host.Step(3);
        Assert.Empty(f.Delivered);

        f.Expire(TimeSpan.FromMilliseconds(1));
        f.Host.Step();

        Assert.Equal([pattern], f.Asked);
        Assert.Equal([("/gallery/cat.png", true)], f.Delivered);
        Assert.Contains("OnFinishSelectPhoto: path:/gallery/cat.png", f.Log.Messages);
    }

    [Fact]
    public void A_cancelled_pick_hands_on_no_path_and_an_empty_delegate_only_logs()
    {
        using var f = new Fixture { NextPick = null };
        PhotoSelectorNative selector = f.Selector(new PhotoSelectorNative());
        selector.OpenPhotoGallery();
        f.Settle();
        // A cancelled pick still calls the delegate, with null, so the game learns that the picker
        // was closed.
        Assert.Equal([((string?)null, true)], f.Delivered);

        f.NextPick = "/gallery/dog.png";
        selector.mDelegate = null;
        selector.OpenPhotoGallery();
        f.Settle();
        Assert.Contains("OnFinishSelectPhoto: path:/gallery/dog.png", f.Log.Messages);
        // Still the single entry from the cancelled pick; the second path went to the log alone.
        Assert.Single(f.Delivered);
    }

    [Fact]
    public void Without_permission_the_base_class_does_nothing_more()
    {
        using var f = new Fixture(granted: false);
        PhotoSelectorNative selector = f.Selector(new PhotoSelectorNative());

        // The return value is 0 even though no picker opens, so callers cannot tell from it
        // whether one did.
        Assert.Equal(0, selector.OpenPhotoGallery());
        Assert.Equal(0, selector.OpenVideoLibrary());
        f.Settle();

        Assert.Empty(f.Asked);
        Assert.Empty(f.Delivered);
        Assert.Null(selector.callBacks);
    }

    [Theory]
    [InlineData(PermissionAnswer.Grant, 1)]
    [InlineData(PermissionAnswer.Deny, 0)]
    public void A_subclass_that_asks_opens_the_picker_only_when_allowed(PermissionAnswer answer, int picks)
    {
        using var f = new Fixture(granted: false);
        AskingSelector selector = f.Selector(new AskingSelector(f.Runtime, answer));

        selector.OpenPhotoGallery();
        // This first round lets the permission answer arrive and its callback run. If granted, the
        // picker opens then, and Settle below carries that pick to the delegate.
        Assert.True(f.Runtime.WaitForPlatformThread(s_wait));
        f.Host.Step();
        f.Settle();

        Assert.Equal([MediaPermissionType.Photo], selector.Requested);
        // Logged for both answers, which shows that the callback ran after a denial as well.
        Assert.Contains("图片权限申请回调函数", f.Log.Messages);
        Assert.Equal(picks, f.Asked.Count);
        Assert.Equal(picks, f.Delivered.Count);
    }

    [Fact]
    public void A_picker_that_cannot_pick_several_files_is_never_opened()
    {
        using var f = new Fixture();
        f.Runtime.PickerCanPickMultiple = false;
        PhotoSelectorNative selector = f.Selector(new PhotoSelectorNative());

        // The permission is granted here, so the missing picker ability is what stops the request.
        Assert.Equal(0, selector.OpenVideoLibrary());
        f.Settle();

        Assert.Empty(f.Asked);
        Assert.Empty(f.Delivered);
    }

    [Fact]
    public void The_native_entry_reads_the_string_and_ignores_a_null_pointer()
    {
        using var f = new Fixture();
        PhotoSelectorNative selector = f.Selector(new PhotoSelectorNative());
        // Unmanaged memory that the test owns. It may be freed only after the posted call has read
        // it, which is why Settle runs inside the try block.
        IntPtr text = Marshal.StringToCoTaskMemUTF8("/sdcard/视频.mp4");
        try
        {
            selector.CallBackFunction(IntPtr.Zero);
            // Calls in from the platform thread, as a native callback would; the delivery must
            // still happen on the main thread.
            f.Runtime.PostToPlatformThread(() => selector.CallBackFunction(text));
            f.Settle();
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }

        Assert.Contains("CallBackFunction: 0x0", f.Log.Messages);
        Assert.Equal([("/sdcard/视频.mp4", true)], f.Delivered);
    }

    [Fact]
    public void A_throwing_delegate_is_logged_and_the_player_goes_on()
    {
        using var f = new Fixture();
        // Built without Fixture.Selector, which would replace the throwing delegate with the
        // recording one.
        var selector = new PhotoSelectorNative { mDelegate = _ => throw new InvalidOperationException("logic failed") };

        selector.OpenPhotoGallery();
        f.Settle();
        // One more step after the exception shows that the player still runs.
        f.Host.Step();

        Assert.Contains(f.Log.Entries, e => e.Exception is InvalidOperationException { Message: "logic failed" });
    }
}
