/*
 * Follows a payment order from PayManagerNative.PayWX through its static callback into the
 * registered native payment class and back. PayWX passes the order text to the callback and
 * returns 0; the payment's own result travels separately, in the envelope that the callback gets
 * from NativeHelper. A test that sets the callback clears it in a finally block, so a failed
 * assertion cannot leak it into the next test.
 */
using System.Text.Json;
using Meadow.Engine;
using Meadow.Host.Native;
using Meadow.Platform.Android;
using Orvel;

namespace Meadow.Host.Tests.Native;

// The callback is static: every case that sets it lives in this one class, whose tests run one after another.
public sealed class PayManagerNativeTest
{
    [Fact]
    public void An_order_reaches_the_native_payment_and_its_result_comes_back_without_being_logged()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Player.Logger.AddSink(log);
        AndroidRuntime runtime = AndroidRuntime.For(host.Player);
        runtime.PaymentResult = """{"errCode":-2,"errStr":"user cancelled"}""";
        var results = new List<string>();
        // Stands in for the game's own code, which would forward the order in this way.
        PayManagerNative.PayWXAndroid_callback = order =>
            results.Add(NativeHelper.CallStaticMethod(AndroidRuntime.PaymentClassName, "pay", order));
        try
        {
            Assert.Equal(0, PayManagerNative.PayWX("""{"prepayid":"wx-secret-1"}"""));
        }
        finally
        {
            PayManagerNative.PayWXAndroid_callback = null;
        }

        Assert.Equal(["""{"prepayid":"wx-secret-1"}"""], runtime.PaymentOrders);
        using JsonDocument envelope = JsonDocument.Parse(Assert.Single(results));
        // Code 0 says that the native call worked. The cancelled payment shows in data, where
        // errCode is -2.
        Assert.Equal(0, envelope.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(-2, envelope.RootElement.GetProperty("data").GetProperty("errCode").GetInt32());
        Assert.DoesNotContain(log.Messages, m => m.Contains("wx-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Paying_without_a_callback_is_refused_and_forwards_nothing()
    {
        // Cleared here as well, so the case does not rely on what ran before it.
        PayManagerNative.PayWXAndroid_callback = null;
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => PayManagerNative.PayWX("order"));
        Assert.Contains("PayWXAndroid_callback", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PayWX_answers_zero_whatever_the_callback_does()
    {
        var seen = new List<string>();
        // The callback returns nothing, so the 0 cannot come from it; an empty order is passed on
        // unchanged.
        PayManagerNative.PayWXAndroid_callback = seen.Add;
        try
        {
            Assert.Equal(0, PayManagerNative.PayWX(string.Empty));
        }
        finally
        {
            PayManagerNative.PayWXAndroid_callback = null;
        }

        Assert.Equal([string.Empty], seen);
    }
}
