/*
 * Checks what the speech component prepares before it talks to the service: the signed connection
 * URL, the JSON request text, and the static Instance that other code finds it by. Configure must
 * accept the settings before CreateUrl is called, which also leaves SignatureOrigin and
 * AuthorizationOrigin readable for the test. Expected strings are rebuilt here step by step, so a
 * failure shows at which stage the signing went wrong.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Meadow.Engine;
using Meadow.Host.Speech;
using static Meadow.Host.Tests.Speech.SpeechTestKit;

namespace Meadow.Host.Tests.Speech;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters because Instance is static,
/// and a component created by another test at the same time would replace it.
/// </summary>
[Collection(XunFeiComponentCollection.Name)]
public sealed class XunFeiSigningTest
{
    private static readonly SpeechSettings s_remote = new(AppId, ApiKey, ApiSecret, "tts-api.example.com");

    [Fact]
    public void The_signed_url_uses_an_english_gmt_date_under_a_chinese_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // Formatting with this culture would put Chinese day and month names into the date, so it
        // exposes any formatting that relies on the current culture. The finally block restores
        // the old one for later code.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("zh-CN");
        try
        {
            using var rig = new SpeechRig(s_remote);
            Assert.True(rig.Tts.Configure(s_remote));

            // 03:04:05 at +08:00 is 19:04:05 GMT on the day before, so both the hour and the
            // weekday come out wrong if the offset is not converted.
            string url = rig.Tts.CreateUrl(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.FromHours(8)));

            const string date = "Thu, 01 Jan 2026 19:04:05 GMT";
            string origin = "host: tts-api.example.com\ndate: " + date + "\nGET /v2/tts HTTP/1.1";
            Assert.Equal(origin, rig.Tts.SignatureOrigin);
            // The signature covers the three lines of the origin, joined by \n with none at the
            // end. The date in them must be the same text that goes into the URL, or the two would
            // not agree.
            string signature = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(ApiSecret), Encoding.UTF8.GetBytes(origin)));
            string authorizationOrigin = $"api_key=\"{ApiKey}\", algorithm=\"hmac-sha256\", headers=\"host date request-line\", signature=\"{signature}\"";
            Assert.Equal(authorizationOrigin, rig.Tts.AuthorizationOrigin);
            string authorization = Convert.ToBase64String(Encoding.UTF8.GetBytes(authorizationOrigin));
            Assert.Equal($"wss://tts-api.example.com/v2/tts?authorization={authorization}&date={date}&host=tts-api.example.com", url);
            // The URL string holds the date with plain spaces. Uri turns them into %20 on parsing
            // and leaves the comma and colons as they are.
            Assert.EndsWith("&date=Thu,%2001%20Jan%202026%2019:04:05%20GMT&host=tts-api.example.com", new Uri(url).AbsoluteUri);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("你好", "5L2g5aW9")]
    [InlineData("", "")]
    public void A_request_without_a_connection_is_refused_and_the_request_text_is_exact(string text, string base64)
    {
        using var rig = new SpeechRig(s_remote);
        Assert.True(rig.Tts.Configure(s_remote));

        rig.Tts.SendTTSMessage(text);

        Assert.Contains(rig.Log.Entries, e => e.Type == LogType.Error && e.Message == "webSocket is error");
        // BuildRequest takes no text, so it uses what the refused SendTTSMessage call kept. The
        // comparison is by exact string, which makes property order and spacing part of the
        // contract. Empty text still produces a complete request with an empty text value.
        Assert.Equal(
            "{\"common\":{\"app_id\":\"" + AppId + "\"},\"business\":{\"aue\":\"raw\",\"vcn\":\"xiaoyan\",\"pitch\":50,\"speed\":80,\"tte\":\"UTF8\"},"
            + "\"data\":{\"status\":2,\"text\":\"" + base64 + "\"}}",
            rig.Tts.BuildRequest());
    }

    [Fact]
    public void Instance_is_the_last_created_component_and_is_cleared_when_that_one_is_destroyed()
    {
        using var rig = new SpeechRig(new SpeechSettings(null, null, null, null));
        XunFeiAPIWebSocket first = rig.Tts;
        Assert.Same(first, XunFeiAPIWebSocket.Instance);
        XunFeiAPIWebSocket second = new SceneObject("second").AddComponent<XunFeiAPIWebSocket>();
        Assert.Same(second, XunFeiAPIWebSocket.Instance);

        // Destroying a component that is no longer the current one must leave Instance alone, so
        // the clean-up has to compare before it clears.
        EngineObject.Destroy(first);
        rig.Host.Step();
        Assert.Same(second, XunFeiAPIWebSocket.Instance);
        // Here the whole scene object is destroyed instead of the component, and Instance must be
        // cleared on that path as well.
        EngineObject.Destroy(second.SceneObject);
        rig.Host.Step();
        Assert.Null(XunFeiAPIWebSocket.Instance);
    }
}
