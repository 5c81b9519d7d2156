using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Common;
using Vellmora.Engine.Logging;

namespace VellmoraGame;

/// <summary>
/// The bridge to the host application's SDK and to the device: device identifier, package name,
/// version tag, language, and the table of handlers for messages the host sends to the game.
/// Every host call is wrapped: a failure is logged and the caller gets the default answer. Off
/// Android the host calls are skipped. Main thread.
/// </summary>
public static class Native
{
    /// <summary>The game's package identifier.</summary>
    public const string mPackageName = "com.brassvale.lumbrixplay";

    /// <summary>The host class that holds the current activity.</summary>
    public const string ActivityClass = "AppActivity";

    /// <summary>The language when the device's cannot be read.</summary>
    public const string DefaultLang = "en-us";

    private static INativeHost host = new DesktopHost();

    /// <summary>The host class "AppActivity" once <see cref="Init"/> found it.</summary>
    public static IHostClass? androidBridge;

    /// <summary>The host's current activity, once <see cref="Init"/> read it.</summary>
    public static object? activity;

    /// <summary>The handlers of host messages by message id.</summary>
    public static readonly Dictionary<string, CallBack<string>> mEventCallBack = new();

    /// <summary>The machine's side of the bridge.</summary>
    public static INativeHost Host => host;

    /// <summary>Sets the machine's side of the bridge; called by the program before start-up.</summary>
    public static void Configure(INativeHost nativeHost) => host = nativeHost ?? throw new ArgumentNullException(nameof(nativeHost));

    /// <summary>On Android, finds the host's activity; any failure is logged and start-up goes on. Elsewhere nothing.</summary>
    public static void Init()
    {
        if (host.Platform != HostPlatform.Android)
        {
            return;
        }

        try
        {
            androidBridge = host.FindClass(ActivityClass);
            activity = androidBridge.GetStatic("currentActivity");
        }
        catch (Exception)
        {
            // Swallowed: the line below says what matters.
            activity = null;
        }

        if (activity == null)
        {
            Log.Error("获取activity实例失败");
        }
    }

    /// <summary>On Android, calls a static method of a host class; a failure is logged. Elsewhere nothing.</summary>
    public static void CallStaticMethod(string className, string methodName, params object?[] args)
    {
        if (host.Platform != HostPlatform.Android)
        {
            return;
        }

        try
        {
            host.FindClass(className).CallStatic(methodName, args);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "tag:error!! 调用原生没返回值静态方法失败{0} {1} {2}", e.Message, className, methodName));
        }
    }

    /// <summary>
    /// On Android, calls a static method of a host class and answers its result; on failure, for a
    /// result of another type, or off Android, answers <paramref name="defaultReturn"/>.
    /// </summary>
    public static T CallStaticMethodWithReturn<T>(string className, string methodName, T defaultReturn, params object?[] args)
    {
        if (host.Platform != HostPlatform.Android)
        {
            return defaultReturn;
        }

        try
        {
            return host.FindClass(className).CallStatic(methodName, args) is T result ? result : defaultReturn;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "tag:error!! 调用原生有返回值静态方法失败{0} {1} {2}", e.Message, className, methodName));
            return defaultReturn;
        }
    }

    /// <summary>The installation's identifier from the host, or the device's own when the host gives none.</summary>
    public static string UUID()
    {
        var id = CallStaticMethodWithReturn<string?>("AppInfoUtils", "UUID", null);
        return string.IsNullOrEmpty(id) ? host.DeviceUniqueIdentifier() : id;
    }

    /// <summary>The game's package identifier.</summary>
    public static string PackageName() => mPackageName;

    /// <summary>The version tag of the build: "android-1", "ios-1", or "version-1" elsewhere.</summary>
    public static string AppTag() => host.Platform switch
    {
        HostPlatform.Android => "android-1",
        HostPlatform.IOS => "ios-1",
        _ => "version-1",
    };

    /// <summary>
    /// The device language for the texts: Chinese as "zh-ft" (Taiwan, or the Traditional script
    /// named) or "zh-cn" (any other Chinese); any other language as its code ("en", "fr");
    /// "en-us" when the device does not say.
    /// </summary>
    public static string Lang()
    {
        try
        {
            return LangOf(host.Culture);
        }
        catch (Exception)
        {
            return DefaultLang;
        }
    }

    /// <summary>Registers the handler of host message <paramref name="msgId"/>, replacing an earlier one; a null handler is ignored.</summary>
    public static void RegistEvent(string msgId, CallBack<string>? cb)
    {
        if (cb != null)
        {
            mEventCallBack[msgId] = cb;
        }
    }

    /// <summary>Removes the handler of host message <paramref name="msgId"/>.</summary>
    public static void OffEvent(string msgId) => mEventCallBack.Remove(msgId);

    /// <summary>
    /// A message from the host: a JSON object with at least "msgId". It goes to the handler of its
    /// id, with the whole text; a message without a handler is logged and dropped, and a message
    /// that cannot be read writes one error line and is dropped.
    /// </summary>
    public static void AndroidCallUnity(string value)
    {
        // Read first, so that a message that cannot be read writes its one error line and nothing else.
        string msgId;
        try
        {
            msgId = MessageId(value);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"tag:error!! 解析安卓返回数据失败! value:{value} err:{e.Message}");
            return;
        }

        Log.Info($"tag:trace!! 安卓回调unity: {value}");
        Log.Info($"tag:trace!! msgid:{msgId}");
        if (mEventCallBack.TryGetValue(msgId, out var cb))
        {
            try
            {
                cb(value);
            }
            catch (Exception e)
            {
                Log.Error($"tag:error!! 解析安卓返回数据失败! value:{value} err:{e.Message}");
            }

            return;
        }

        Log.Info($"tag:trace!! 未注册安卓事件 id:{msgId}, msg:{value} ");
    }

    /// <summary>Back to the desktop host and an empty handler table; for tests.</summary>
    internal static void ResetForTests()
    {
        host = new DesktopHost();
        androidBridge = null;
        activity = null;
        mEventCallBack.Clear();
    }

    /// <summary>The answer of <see cref="Lang"/> for one culture.</summary>
    internal static string LangOf(CultureInfo culture)
    {
        // The culture's name carries its parts: language, then an optional script (four letters)
        // and region ("zh-Hant-TW"). An empty name is the invariant culture: no language known.
        var parts = culture.Name.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return DefaultLang;
        }

        var language = parts[0].ToLowerInvariant();
        if (language != "zh")
        {
            return language;
        }

        var traditional = parts.Skip(1).Any(p => p.Equals("TW", StringComparison.OrdinalIgnoreCase) || p.Equals("Hant", StringComparison.OrdinalIgnoreCase));
        return traditional ? "zh-ft" : "zh-cn";
    }

    private static string MessageId(string value)
    {
        var node = JsonNode.Parse(value) as JsonObject ?? throw new JsonException("the message is not a JSON object");
        var id = node["msgId"] ?? throw new JsonException("the message has no msgId");
        return id.GetValueKind() switch
        {
            JsonValueKind.String => id.GetValue<string>(),
            JsonValueKind.Number => id.ToJsonString(),
            _ => throw new JsonException("msgId is neither text nor a number"),
        };
    }
}
