using Meadow.Engine;
using Meadow.Platform.Android;
using Meadow.Testing;

namespace Meadow.Platform.Tests.Android;

public sealed class AndroidRuntimeTest
{
    /// <summary>
    /// Upper limit for the platform thread to finish its work. The waits are asserted, so running
    /// out of time fails the test instead of letting it go on with half the answers.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(10);

    [Fact]
    public void Static_calls_and_the_activity_answer_with_typed_results()
    {
        using var host = new HeadlessHost();
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        // The short form of Static takes a string and returns a string. The count member spells
        // out its name, argument types and result type because it returns an int.
        runtime.Register(new StandInClass("com.test.Echo")
            .Static("upper", s => s?.ToUpperInvariant())
            .Static(new StandInMember("count", [typeof(string)], typeof(int), a => ((string)a[0]!).Length)));
        runtime.Activity.Method("greet", s => $"hi {s}");

        using var echo = new JavaClass("com.test.Echo");
        Assert.Equal("ABC", echo.CallStatic<string>("upper", "abc"));
        // The cast passes one string argument whose value is null; the handler's null-conditional
        // call then returns null, which must come through as null.
        Assert.Null(echo.CallStatic<string>("upper", (string?)null));
        Assert.Equal(3, echo.CallStatic<int>("count", "abc"));

        // Reaches the activity by the static field of the player class, and finds the greet method
        // registered above on runtime.Activity: both ways lead to the same object.
        using var player = new JavaClass(AndroidRuntime.PlayerClassName);
        JavaObject activity = player.GetStatic<JavaObject>("currentActivity")!;
        Assert.Equal(AndroidRuntime.ActivityClassName, activity.ClassName);
        Assert.Equal("hi you", activity.Call<string>("greet", "you"));
    }

    /// <summary>
    /// Each call is wrapped in a Func so that it runs inside the test, after the host exists and
    /// the class is registered. The last value is only the start of the expected message.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> Failures => new()
    {
        { "missing class", () => new JavaClass("com.test.Nope"), "java.lang.ClassNotFoundException: Didn't find class \"com.test.Nope\"" },
        { "missing method", () => new JavaClass("com.test.Echo").CallStatic<string>("lower", "x"), "java.lang.NoSuchMethodError" },
        { "wrong result type", () => new JavaClass("com.test.Echo").CallStatic<int>("upper", "x"), "java.lang.NoSuchMethodError" },
        { "wrong argument type", () => new JavaClass("com.test.Echo").CallStatic<string>("upper", 5), "java.lang.NoSuchMethodError" },
        { "method throws", () => new JavaClass("com.test.Echo").CallStatic<string>("fail", "x"), "java.lang.RuntimeException: broken" },
        { "missing field", () => new JavaClass("com.test.Echo").GetStatic<JavaObject>("nope"), "java.lang.NoSuchFieldError" },
        { "field of another type", () => new JavaClass("com.test.Echo").GetStatic<JavaObject>("name"), "java.lang.ClassCastException" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Java_failures_come_back_as_java_exceptions(string because, Func<object?> call, string message)
    {
        using var host = new HeadlessHost();
        // Holds just enough for every failure case: there is no lower method and no nope field,
        // upper takes and returns strings only, and name is a string field that cannot be read as
        // a JavaObject. The exception thrown by fail must surface as a java.lang.RuntimeException
        // with the same text.
        AndroidRuntime.For(host.Player).Register(new StandInClass("com.test.Echo")
            .Static("upper", s => s)
            .Static("fail", _ => throw new InvalidOperationException("broken"))
            .Field("name", () => "echo"));

        JavaException e = Assert.Throws<JavaException>(() => call());
        // Compares the start only, as the text after the Java class name may go on; the case name
        // is added so that a failing row can be recognised.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{because}: {e.Message}");
    }

    [Fact]
    public void Without_a_player_the_bridge_refuses_clearly()
    {
        // A thread started without the test's flow has no current player.
        Exception? error = null;
        // The exception is recorded inside the thread, since one that escaped a plain thread would
        // end the whole test process.
        var thread = new Thread(() => error = Record.Exception(() => AndroidRuntime.Current));
        // UnsafeStart does not hand the caller's execution context to the new thread, whereas
        // Start would.
        thread.UnsafeStart();
        // Joining also makes sure the thread's write to error is visible before it is read.
        thread.Join();
        InvalidOperationException e = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("running player", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each answer raises its own callback, and only Grant leaves the permission held afterwards.
    /// </summary>
    [Theory]
    [InlineData(PermissionAnswer.Grant, "granted", true)]
    [InlineData(PermissionAnswer.Deny, "denied", false)]
    [InlineData(PermissionAnswer.DenyAndDontAskAgain, "never", false)]
    public void Permission_requests_are_answered_on_the_platform_thread_and_reported_on_the_main_thread(PermissionAnswer answer, string expected, bool granted)
    {
        using var host = new HeadlessHost();
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        runtime.SetPermissionAnswer(Permission.Camera, answer);
        var seen = new List<(string What, string Permission, bool Main)>();
        var callbacks = new PermissionCallbacks();
        // All three callbacks write to one list, so a wrong callback or a second one shows up in
        // the final comparison.
        callbacks.PermissionGranted += p => seen.Add(("granted", p, host.Player.IsMainThread));
        callbacks.PermissionDenied += p => seen.Add(("denied", p, host.Player.IsMainThread));
        callbacks.PermissionDeniedAndDontAskAgain += p => seen.Add(("never", p, host.Player.IsMainThread));

        Assert.False(Permission.HasUserAuthorizedPermission(Permission.Camera));
        Permission.RequestUserPermission(Permission.Camera, callbacks);
        Assert.True(runtime.WaitForPlatformThread(s_wait));
        // The answer has been given by now, but its callback is held back until the player's next
        // frame.
        Assert.Empty(seen);
        host.Step();

        Assert.Equal([(expected, Permission.Camera, true)], seen);
        Assert.Equal(granted, Permission.HasUserAuthorizedPermission(Permission.Camera));
    }

    [Fact]
    public void The_default_answer_denies_and_a_held_permission_is_granted_without_asking()
    {
        using var host = new HeadlessHost();
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        var answers = new List<string>();
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => answers.Add("granted " + p);
        callbacks.PermissionDenied += p => answers.Add("denied " + p);

        // No answer was set for this permission, so it shows the default, which is to deny.
        Permission.RequestUserPermission(Permission.ExternalStorageRead, callbacks);
        runtime.Grant(Permission.Camera);
        // Set to Deny after the grant: were the runtime to ask for a permission already held, the
        // callback would say denied.
        runtime.SetPermissionAnswer(Permission.Camera, PermissionAnswer.Deny);
        Permission.RequestUserPermission(Permission.Camera, callbacks);
        Assert.True(runtime.WaitForPlatformThread(s_wait));
        host.Step();

        // One step delivers both callbacks, in the order of the requests.
        Assert.Equal(["denied " + Permission.ExternalStorageRead, "granted " + Permission.Camera], answers);
    }

    [Fact]
    public void The_picker_answers_from_its_folder_on_the_platform_thread()
    {
        using var host = new HeadlessHost();
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        string folder = Directory.CreateTempSubdirectory("meadow-picker-").FullName;
        try
        {
            // Written out of name order, with one upper-case extension, so that the result cannot
            // come from the order of creation.
            foreach (string name in new[] { "b.png", "a.txt", "c.mp4", "a.JPG" })
            {
                AtomicFile.WriteAllText(Path.Combine(folder, name), "x");
            }

            runtime.PickerFolder = folder;
            var picked = new List<(string? Path, bool OnPlatform)>();
            NativeFilePicker.PickFile(p => picked.Add((p, runtime.IsPlatformThread)), "image/*");
            NativeFilePicker.PickFile(p => picked.Add((p, runtime.IsPlatformThread)), "video/mp4");
            NativeFilePicker.PickFile(p => picked.Add((p, runtime.IsPlatformThread)), "audio/*");
            // No host step follows: the callbacks have already run on the platform thread, as the
            // recorded flags show.
            Assert.True(runtime.WaitForPlatformThread(s_wait));

            Assert.Equal(
                [(Path.Combine(folder, "a.JPG"), true), (Path.Combine(folder, "c.mp4"), true), (null, true)],
                picked);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_picker_skips_links_leading_outside_and_an_unreadable_folder_still_answers()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        string outside = Directory.CreateTempSubdirectory("meadow-picker-outside-").FullName;
        string folder = Directory.CreateTempSubdirectory("meadow-picker-").FullName;
        try
        {
            AtomicFile.WriteAllText(Path.Combine(outside, "secret.png"), "x");
            AtomicFile.WriteAllText(Path.Combine(folder, "x.png"), "x");
            // These two links point at each other and never reach a file. They sort first, so the
            // picker has to get past them without failing.
            File.CreateSymbolicLink(Path.Combine(folder, "0.png"), "1.png");
            File.CreateSymbolicLink(Path.Combine(folder, "1.png"), "0.png");
            // Two links out of the folder, one by absolute and one by relative path. Both sort
            // before c.png, so following either would change the result.
            File.CreateSymbolicLink(Path.Combine(folder, "a.png"), Path.Combine(outside, "secret.png"));
            File.CreateSymbolicLink(Path.Combine(folder, "b.png"), "../" + Path.GetFileName(outside) + "/secret.png");
            // A link whose target stays inside the folder is accepted. It sorts before x.png, and
            // the answer is the path of the link, not of its target.
            File.CreateSymbolicLink(Path.Combine(folder, "c.png"), "x.png");
            var picked = new List<string?>();

            runtime.PickerFolder = folder;
            NativeFilePicker.PickFile(picked.Add, "image/*");
            Assert.True(runtime.WaitForPlatformThread(s_wait));
            // Changed only after the first pick was answered, because the folder is read at the
            // time of the answer.
            runtime.PickerFolder = FileFaults.UnreadableFolder(folder);
            NativeFilePicker.PickFile(picked.Add, "image/*");
            Assert.True(runtime.WaitForPlatformThread(s_wait));

            // The unreadable folder still calls back, with null as for a cancelled pick, and
            // leaves one warning in the log.
            Assert.Equal([Path.Combine(folder, "c.png"), null], picked);
            Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("cannot be read", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
            // The folder's access rights are given back first, as an ordinary user cannot delete
            // recursively through a folder it may not list.
            if (!FileFaults.IsRoot)
            {
                File.SetUnixFileMode(Path.Combine(folder, "unreadable"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_picker_cancels_without_a_folder_and_a_hook_decides_when_set()
    {
        using var host = new HeadlessHost();
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        var picked = new List<string?>();

        // The stand-in reads its settings when it answers, so each pick is answered before the next change.
        NativeFilePicker.PickFile(picked.Add, "image/*");
        Assert.True(runtime.WaitForPlatformThread(s_wait));
        // A folder that does not exist counts as a cancel, just like having no folder at all.
        runtime.PickerFolder = "/nonexistent/meadow";
        NativeFilePicker.PickFile(picked.Add, "image/*");
        Assert.True(runtime.WaitForPlatformThread(s_wait));
        // The hook receives the patterns of the call and its result is passed on as it is; the
        // missing folder set above no longer matters.
        runtime.PickHook = patterns => "/hook/" + string.Join("+", patterns);
        NativeFilePicker.PickFile(picked.Add, "image/*", "video/*");
        Assert.True(runtime.WaitForPlatformThread(s_wait));

        Assert.Equal([null, null, "/hook/image/*+video/*"], picked);
        // A missing callback is refused in the call itself, before anything reaches the platform
        // thread.
        Assert.Throws<ArgumentNullException>(() => NativeFilePicker.PickFile(null!, "image/*"));
    }

    [Fact]
    public void Payment_and_analytics_classes_record_what_reaches_them()
    {
        using var host = new HeadlessHost();
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        // The payment class returns this text unchanged as the result of pay, and notes the order
        // it was given.
        runtime.PaymentResult = """{"errCode":-2}""";

        using var pay = new JavaClass(AndroidRuntime.PaymentClassName);
        Assert.Equal("""{"errCode":-2}""", pay.CallStatic<string>("pay", "order-1"));
        using var analytics = new JavaClass(AndroidRuntime.AnalyticsClassName);
        Assert.Equal(string.Empty, analytics.CallStatic<string>("trackWithJsonData", """{"key":"open","value":"game"}"""));
        // Malformed JSON comes back as a Java exception and must not be recorded, so the list
        // below holds the first event only.
        JavaException bad = Assert.Throws<JavaException>(() => analytics.CallStatic<string>("trackWithJsonData", "{oops"));

        Assert.Equal(["order-1"], runtime.PaymentOrders);
        Assert.Equal([new AnalyticsEvent("open", "game")], runtime.AnalyticsEvents);
        Assert.Equal("org.json.JSONException", bad.JavaClass);
    }
}
