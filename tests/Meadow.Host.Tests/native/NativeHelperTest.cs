using System.Text.Json;
using Meadow.Engine;
using Meadow.Host.Native;
using Meadow.Platform.Android;

namespace Meadow.Host.Tests.Native;

public sealed class NativeHelperTest
{
    private static (HeadlessHost Host, CaptureLogSink Log) Start(PlayerOptions? options = null)
    {
        var host = new HeadlessHost(options);
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        AndroidRuntime.For(host.Player).Register(new StandInClass("com.test.Bridge")
            .Static("object", _ => """{"a":1}""")
            .Static("echo", s => s)
            .Static("empty", _ => string.Empty)
            .Static("none", _ => null)
            .Static("broken", _ => """{"a":1""")
            .Static("twoValues", _ => "1 2")
            .Static("throws", _ => throw new InvalidOperationException("bad \"x\"\\ \n\u0001 ünï")));
        return (host, log);
    }

    /// <summary>
    /// The expected texts include the spaces around the commas, since callers get this exact
    /// string. An empty answer and a null one both become data null. In the last row the raw string
    /// holds the escapes as written: quote, backslash, newline and the control character must be
    /// escaped, while the accented letters stay as they are.
    /// </summary>
    public static TheoryData<string, string, string> Envelopes => new()
    {
        { "object", "p", """{"code":0 , "msg":"success" , "data":{"a":1} }""" },
        { "echo", "[1,\"two\"]", """{"code":0 , "msg":"success" , "data":[1,"two"] }""" },
        { "empty", "p", """{"code":0 , "msg":"success" , "data":null }""" },
        { "none", "p", """{"code":0 , "msg":"success" , "data":null }""" },
        { "throws", "p", """{"code":-1 , "msg":"java.lang.RuntimeException: bad \"x\"\\ \n\u0001 ünï" , "data":null }""" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void Static_calls_answer_the_exact_envelope(string method, string param, string expected)
    {
        (HeadlessHost host, _) = Start();
        using (host)
        {
            string envelope = NativeHelper.CallStaticMethod("com.test.Bridge", method, param);
            // Equality fixes the layout; parsing afterwards shows that the expected text is itself
            // valid JSON.
            Assert.Equal(expected, envelope);
            using JsonDocument doc = JsonDocument.Parse(envelope);
        }
    }

    /// <summary>
    /// The text 1 2 is made of valid tokens but is not one JSON document, so pasting it into the
    /// envelope unchecked would break the whole answer.
    /// </summary>
    [Theory]
    [InlineData("com.test.Missing", "object", "ClassNotFoundException: Didn't find class \"com.test.Missing\"")]
    [InlineData("com.test.Bridge", "missing", "NoSuchMethodError")]
    [InlineData("com.test.Bridge", "broken", "com.test.Bridge.broken answered text that is not JSON")]
    [InlineData("com.test.Bridge", "twoValues", "com.test.Bridge.twoValues answered text that is not JSON")]
    public void Failures_and_answers_that_are_not_json_come_back_as_valid_error_envelopes(string className, string method, string inMessage)
    {
        (HeadlessHost host, CaptureLogSink log) = Start();
        using (host)
        {
            string envelope = NativeHelper.CallStaticMethod(className, method, "secret-order");

            using JsonDocument doc = JsonDocument.Parse(envelope);
            Assert.Equal(-1, doc.RootElement.GetProperty("code").GetInt32());
            Assert.Contains(inMessage, doc.RootElement.GetProperty("msg").GetString(), StringComparison.Ordinal);
            Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("data").ValueKind);
            Assert.DoesNotContain(log.Messages, m => m.Contains("secret-order", StringComparison.Ordinal) || m.Contains("{\"a\":1", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_a_player_the_call_is_an_error_envelope_not_an_exception()
    {
        string? envelope = null;
        var thread = new Thread(() => envelope = NativeHelper.CallStaticMethod("com.test.Bridge", "object", "p"));
        // UnsafeStart does not pass the execution context on, so ambient values of the test
        // thread, such as a current player, do not reach this one.
        thread.UnsafeStart();
        // Join makes sure the call is over before the envelope is read.
        thread.Join();

        using JsonDocument doc = JsonDocument.Parse(envelope!);
        Assert.Equal(-1, doc.RootElement.GetProperty("code").GetInt32());
    }

    [Fact]
    public void Activity_calls_round_trip_through_the_current_activity()
    {
        (HeadlessHost host, _) = Start();
        using (host)
        {
            // With two dollar signs the doubled braces insert the parameter and single ones stay
            // literal, so x gives {"asked":"x"}.
            AndroidRuntime.For(host.Player).Activity.Method("getInfo", p => $$"""{"asked":"{{p}}"}""");

            Assert.Equal("""{"code":0 , "msg":"success" , "data":{"asked":"x"} }""", NativeHelper.CallPlayerActivityMethod("getInfo", "x"));
            using JsonDocument doc = JsonDocument.Parse(NativeHelper.CallPlayerActivityMethod("nope", "x"));
            Assert.Equal(-1, doc.RootElement.GetProperty("code").GetInt32());
            Assert.Contains("NoSuchMethodError", doc.RootElement.GetProperty("msg").GetString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// On Android the screen decides, and orientation counts: 1080 x 1920 is no pad in Portrait but
    /// is one in PortraitUpsideDown. In LandscapeLeft 1920 x 1080 (about 1.78) passes and 2340 x
    /// 1080 (about 2.17) does not. On iPhonePlayer the model decides, ignoring outer spaces and
    /// case; IPAxyz passes while ip is too short. The Linux row stays false despite a square screen
    /// and an iPad model.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, 1920, 1080, ScreenOrientation.LandscapeLeft, null, true)]
    [InlineData(PlatformKind.Android, 2340, 1080, ScreenOrientation.LandscapeLeft, null, false)]
    [InlineData(PlatformKind.Android, 1080, 1920, ScreenOrientation.Portrait, null, false)]
    [InlineData(PlatformKind.Android, 1200, 1200, ScreenOrientation.Portrait, null, true)]
    [InlineData(PlatformKind.Android, 1080, 1920, ScreenOrientation.PortraitUpsideDown, null, true)]
    [InlineData(PlatformKind.IPhonePlayer, 1, 1, ScreenOrientation.Portrait, "  iPad13,4 ", true)]
    [InlineData(PlatformKind.IPhonePlayer, 1, 1, ScreenOrientation.Portrait, "IPAxyz", true)]
    [InlineData(PlatformKind.IPhonePlayer, 1, 1, ScreenOrientation.Portrait, "iPhone14,2", false)]
    [InlineData(PlatformKind.IPhonePlayer, 1, 1, ScreenOrientation.Portrait, " ip ", false)]
    [InlineData(PlatformKind.LinuxPlayer, 1200, 1200, ScreenOrientation.Portrait, "iPad", false)]
    public void CheckPad_follows_platform_aspect_and_model(PlatformKind platform, int width, int height, ScreenOrientation orientation, string? model, bool pad)
    {
        using var host = new HeadlessHost(new PlayerOptions { Platform = platform, DeviceModel = model });
        host.Player.Screen.SetSize(width, height);
        host.Player.Screen.Orientation = orientation;

        Assert.Equal(pad, NativeHelper.checkPad());
    }

    [Fact]
    public void Named_calls_only_log_and_exit_quits_only_on_a_desktop()
    {
        (HeadlessHost host, CaptureLogSink log) = Start();
        using (host)
        {
            Assert.Equal(string.Empty, NativeHelper.Call("Silent", null));
            // Must come before the calls below, which do write to the log.
            Assert.Empty(log.Entries);

            NativeHelper.NotifyProgress(0.5f, "下载");
            NativeHelper.YoumengPellamTrackKey("open", "game");
            NativeHelper.Exit();

            Assert.Contains("[native-helper] progress 0.5", log.Messages);
            // The part after the prefix is parsed instead of compared as text, so the check holds
            // whether or not the Chinese characters are written as escapes.
            Assert.Contains(log.Messages, m => m.StartsWith("notifyLoadingProgress---------->", StringComparison.Ordinal)
                && JsonDocument.Parse(m["notifyLoadingProgress---------->".Length..]).RootElement.GetProperty("message").GetString() == "下载");
            Assert.Contains("""PellamTrackWithJsonData---------->{"key":"open","value":"game"}""", log.Messages);
            Assert.Contains("[native-helper] exit instantly", log.Messages);
            Assert.True(host.Player.Application.IsQuitting);
            Assert.Equal(0, host.Player.Application.ExitCode);
        }

        // The first host is disposed by now, so the helper acts on this Android player. Exit
        // leaves the same log line here but must not quit.
        using var phone = new HeadlessHost(new PlayerOptions { Platform = PlatformKind.Android });
        var phoneLog = new CaptureLogSink();
        phone.Player.Logger.AddSink(phoneLog);
        NativeHelper.Exit();
        Assert.False(phone.Player.Application.IsQuitting);
        Assert.Equal(["[native-helper] exit instantly"], phoneLog.Messages);
    }
}
