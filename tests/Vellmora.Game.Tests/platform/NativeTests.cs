/*
 * Checks the bridge between the game and its host platform: language, installation id, version
 * tag, static calls into host classes and messages coming back. Most tests install a FakeHost with
 * Native.Configure, which decides the platform and what each host class answers, then compare
 * results and log lines. Calls out are made only on Android, and a failure there yields a default
 * and a log line. Messages in are JSON texts whose msgId selects a handler registered with
 * RegistEvent.
 */
using VellmoraGame;

namespace Vellmora.Game.Tests.Platform;

/// <summary>
/// Native keeps its host, activity and handlers in static state, so these tests must not run in
/// parallel with others that use it.
/// </summary>
[Collection("GameState")]
public class NativeTests
{
    /// <summary>
    /// Chinese splits in two: zh-TW and cultures with the Hant script give zh-ft, other Chinese
    /// ones give zh-cn, and so does zh-HK without a script. The remaining named cultures lose their
    /// region, so en-GB becomes en. The empty name is the invariant culture and gives en-us.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "zh-cn")]
    [InlineData("zh-TW", "zh-ft")]
    [InlineData("zh-HK", "zh-cn")]
    [InlineData("zh-SG", "zh-cn")]
    [InlineData("zh-Hant", "zh-ft")]
    [InlineData("zh-Hant-HK", "zh-ft")]
    [InlineData("zh-Hans", "zh-cn")]
    [InlineData("zh", "zh-cn")]
    [InlineData("en-US", "en")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-FR", "fr")]
    [InlineData("", "en-us")]
    public void The_language_follows_the_device_culture(string culture, string lang)
    {
        using var s = new PlatformScope();
        Native.Configure(new FakeHost(HostPlatform.Other) { CultureName = culture });

        Assert.Equal(lang, Native.Lang());
    }

    [Fact]
    public void A_culture_that_cannot_be_read_answers_english()
    {
        using var s = new PlatformScope();
        Native.Configure(new FakeHost { CultureFails = true });

        Assert.Equal("en-us", Native.Lang());
    }

    /// <summary>
    /// Null and empty answers from the host both count as no id and fall back to the device id.
    /// </summary>
    [Theory]
    [InlineData("", "device-1")]
    [InlineData(null, "device-1")]
    [InlineData("host-install-7", "host-install-7")]
    public void The_installation_id_comes_from_the_host_else_from_the_device(string? hostAnswer, string expected)
    {
        using var s = new PlatformScope();
        Native.Configure(new FakeHost().With("AppInfoUtils", ("UUID", () => hostAnswer)));

        Assert.Equal(expected, Native.UUID());
    }

    [Fact]
    public void On_the_desktop_the_device_id_is_a_guid_made_once_and_kept_in_the_data_folder()
    {
        using var s = new PlatformScope();

        var first = Native.UUID();
        // A new host object holds nothing from the first call, so an equal id must have come from
        // outside it.
        Native.Configure(new DesktopHost());
        var again = Native.UUID();

        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(Path.Combine(s.DataDir, "device-id")).Trim());
        Assert.Empty(s.Lines);

        // A file that does not hold a GUID is replaced. The last assertion reads the id again to
        // show that the new one is kept and not made afresh on each call.
        File.WriteAllText(Path.Combine(s.DataDir, "device-id"), "garbage");
        var replaced = DeviceId.Get();
        Assert.NotEqual(first, replaced);
        Assert.True(Guid.TryParse(replaced, out _));
        Assert.Equal(replaced, DeviceId.Get());
    }

    [Theory]
    [InlineData(HostPlatform.Android, "android-1")]
    [InlineData(HostPlatform.IOS, "ios-1")]
    [InlineData(HostPlatform.Other, "version-1")]
    public void The_version_tag_names_the_platform(HostPlatform platform, string tag)
    {
        using var s = new PlatformScope();
        Native.Configure(new FakeHost(platform));

        Assert.Equal(tag, Native.AppTag());
        Assert.Equal("com.brassvale.lumbrixplay", Native.PackageName());
    }

    [Fact]
    public void Failing_host_calls_log_their_line_and_answer_the_default_and_off_android_the_host_is_not_asked()
    {
        using var s = new PlatformScope();
        var android = new FakeHost().With("AppInfoUtils", ("Boom", () => throw new InvalidOperationException("bad call")));
        Native.Configure(android);

        // The member throws. The exception text goes into the log line and the caller sees
        // nothing.
        Native.CallStaticMethod("AppInfoUtils", "Boom");
        // Here the class itself is missing, so the caller gets back the default it passed in, 42.
        var answer = Native.CallStaticMethodWithReturn("Missing", "Count", 42);

        Assert.Equal(42, answer);
        Assert.Equal(
            [
                "tag:error!! 调用原生没返回值静态方法失败bad call AppInfoUtils Boom",
                "tag:error!! 调用原生有返回值静态方法失败ClassNotFoundException: com.kv.sdk.Missing Missing Count",
            ],
            s.Lines);

        var desktop = new FakeHost(HostPlatform.Other);
        Native.Configure(desktop);
        Native.Init();
        Native.CallStaticMethod("AppInfoUtils", "Boom");
        Assert.Equal(7, Native.CallStaticMethodWithReturn("AppInfoUtils", "Count", 7));
        // FakeHost records lookups too, so an empty list means that off Android not even the class
        // was searched for.
        Assert.Empty(desktop.Calls);
    }

    [Fact]
    public void On_android_a_missing_activity_is_logged_and_start_up_goes_on()
    {
        using var s = new PlatformScope();
        var activity = new object();
        Native.Configure(new FakeHost().With("AppActivity", ("currentActivity", () => activity)));
        Native.Init();
        Assert.Same(activity, Native.activity);
        Assert.Empty(s.Lines);

        Native.Configure(new FakeHost());
        Native.Init();
        // The activity from the first Init must not survive a failed second one, or later code
        // would use an object of the earlier host.
        Assert.Null(Native.activity);
        Assert.Equal(["获取activity实例失败"], s.Lines);
    }

    [Fact]
    public void Host_messages_go_to_their_handler_and_unhandled_ones_are_logged()
    {
        using var s = new PlatformScope();
        var got = new List<string>();
        Native.RegistEvent("pay", _ => got.Add("first"));
        // Registering the same id again replaces the handler, so "first" is missing from the
        // results below.
        Native.RegistEvent("pay", v => got.Add(v));
        // A null handler counts as none: the message is logged as unregistered and nothing is
        // invoked.
        Native.RegistEvent("other", null);
        Native.RegistEvent("7", v => got.Add("seven"));

        Native.AndroidCallUnity("{\"msgId\":\"pay\",\"amount\":3}");
        // The id is a JSON number here, yet it finds the handler registered under the text "7".
        Native.AndroidCallUnity("{\"msgId\":7}");
        Native.OffEvent("pay");
        Native.AndroidCallUnity("{\"msgId\":\"pay\"}");
        Native.AndroidCallUnity("{\"msgId\":\"other\"}");

        // A handler receives the whole message text and not only its id, so it can read further
        // fields such as the amount.
        Assert.Equal(["{\"msgId\":\"pay\",\"amount\":3}", "seven"], got);
        Assert.Equal(
            [
                "tag:trace!! 安卓回调unity: {\"msgId\":\"pay\",\"amount\":3}",
                "tag:trace!! msgid:pay",
                "tag:trace!! 安卓回调unity: {\"msgId\":7}",
                "tag:trace!! msgid:7",
                "tag:trace!! 安卓回调unity: {\"msgId\":\"pay\"}",
                "tag:trace!! msgid:pay",
                "tag:trace!! 未注册安卓事件 id:pay, msg:{\"msgId\":\"pay\"} ",
                "tag:trace!! 安卓回调unity: {\"msgId\":\"other\"}",
                "tag:trace!! msgid:other",
                "tag:trace!! 未注册安卓事件 id:other, msg:{\"msgId\":\"other\"} ",
            ],
            s.Lines);
    }

    /// <summary>
    /// Covers text that is no JSON, a root that is not an object, and a missing or null msgId. The
    /// last row lacks its closing brace: its id could be picked out, but the handler stays silent
    /// because the whole message has to parse first.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"id\":\"pay\"}")]
    [InlineData("{\"msgId\":null}")]
    [InlineData("{\"msgId\":\"pay\"")]
    public void A_host_message_that_cannot_be_read_writes_only_the_error_line(string message)
    {
        using var s = new PlatformScope();
        var called = false;
        Native.RegistEvent("pay", _ => called = true);

        Native.AndroidCallUnity(message);

        // Exactly one line means that the trace lines of a readable message are not written in
        // these cases.
        var line = Assert.Single(s.Lines);
        Assert.StartsWith($"tag:error!! 解析安卓返回数据失败! value:{message} err:", line, StringComparison.Ordinal);
        Assert.False(called);
    }

    [Fact]
    public void A_handler_that_throws_is_contained()
    {
        using var s = new PlatformScope();
        Native.RegistEvent("pay", _ => throw new InvalidOperationException("handler broke"));

        Native.AndroidCallUnity("{\"msgId\":\"pay\"}");

        // The last line is taken because trace lines for the readable message come before it. A
        // handler's exception ends in the same error line as a parsing failure.
        Assert.Equal("tag:error!! 解析安卓返回数据失败! value:{\"msgId\":\"pay\"} err:handler broke", s.Lines[^1]);
    }
}
