using GameUtils;
using Vellmora.Engine.Hosting;
using VellmoraGame;

namespace SDK;

/// <summary>
/// The game's side of the host's forced-upgrade module: starts it once at start-up and forwards
/// the application's pause, resume and end to it. Inside the host a missing module or method makes
/// each call write its warning and the game goes on; a build without the host SDK (the desktop)
/// says once, at information level, that there is no module, and forwards nothing. Main thread.
/// </summary>
public static class ForceUpgradeTool
{
    /// <summary>The host class of the module.</summary>
    public const string ClassName = "ForceUpgrade";

    /// <summary>The host's module class, once found.</summary>
    public static IHostClass? ForceUpgrade;

    /// <summary>The one lifecycle listener, or none.</summary>
    public static ForceUpgradeObject? LifeObject;

    // Whether a build without the host SDK has said so already.
    private static bool noted;

    /// <summary>
    /// Starts the host's module, then creates the lifecycle listener on <paramref name="host"/>
    /// (the running host by default) when there is none yet.
    /// </summary>
    public static void Init(GameHost? host = null)
    {
        try
        {
            ForceUpgrade = Native.Host.FindClass(ClassName);
            ForceUpgrade.CallStatic("Init", []);
        }
        catch (Exception e) when (Native.Host.Platform != HostPlatform.Android && ForceUpgrade == null)
        {
            // A build without the host SDK (the desktop) has no module to start: that is how it is made, not a
            // failure. One line at information level says so, and there is no lifecycle to forward.
            if (!noted)
            {
                noted = true;
                LogUtils.Trace("强制更新模块初始化失败!! error:{0}", e.Message);
            }

            return;
        }
        catch (Exception e)
        {
            LogUtils.Warn("强制更新模块初始化失败!! error:{0}", e.Message);
        }

        host ??= GameHost.Current;
        if (LifeObject == null && host != null)
        {
            LifeObject = new ForceUpgradeObject(host);
        }
    }

    /// <summary>The application goes to the background.</summary>
    public static void OnPause() => Forward("onPause", "强制更新模块OnPause失败!! error:{0}");

    /// <summary>The application returns to the foreground.</summary>
    public static void OnResume() => Forward("onResume", "强制更新模块OnResume失败!! error:{0}");

    /// <summary>The application ends.</summary>
    public static void OnDestroy() => Forward("onDestroy", "强制更新模块OnDestroy失败!! error:{0}");

    /// <summary>Forgets the module and the listener; for tests.</summary>
    internal static void ResetForTests()
    {
        ForceUpgrade = null;
        LifeObject = null;
        noted = false;
    }

    private static void Forward(string method, string warning)
    {
        try
        {
            (ForceUpgrade ?? Native.Host.FindClass(ClassName)).CallStatic(method, []);
        }
        catch (Exception e)
        {
            LogUtils.Warn(warning, e.Message);
        }
    }
}
