/*
 * Checks how ForceUpgradeTool passes start-up and the host's pause, resume and dispose on to the
 * SDK class ForceUpgrade, in three settings: a host that lacks the class, no configured host, and
 * a host that has it. Native.Configure comes before Init, and the lifecycle calls come after it,
 * since Init is what ties the tool to the host.
 */
using SDK;
using Vellmora.Engine.Logging;
using VellmoraGame;

namespace Vellmora.Game.Tests.Platform;

/// <summary>
/// Native and the tool keep static state, so the shared xUnit collection keeps these tests from
/// running beside others in it.
/// </summary>
[Collection("GameState")]
public class ForceUpgradeToolTests
{
    [Fact]
    public void Inside_the_host_without_the_module_every_call_writes_its_warning_and_the_game_goes_on()
    {
        using var s = new PlatformScope();
        // A FakeHost without classes throws from FindClass, and each failure must come out as a
        // warning, not as an exception.
        Native.Configure(new FakeHost());
        var host = s.Framework.Host;

        ForceUpgradeTool.Init(host);
        host.Pause();
        host.Resume();
        host.Dispose();

        const string missing = "ClassNotFoundException: com.kv.sdk.ForceUpgrade";
        Assert.Equal(
            [
                "Quendrel->tag:warn!! 强制更新模块初始化失败!! error:" + missing,
                "Quendrel->tag:warn!! 强制更新模块OnPause失败!! error:" + missing,
                "Quendrel->tag:warn!! 强制更新模块OnResume失败!! error:" + missing,
                "Quendrel->tag:warn!! 强制更新模块OnDestroy失败!! error:" + missing,
            ],
            s.Lines);
    }

    [Fact]
    public void A_build_without_the_host_SDK_says_once_at_information_level_that_there_is_no_module_and_forwards_nothing()
    {
        using var s = new PlatformScope();
        var host = s.Framework.Host;

        ForceUpgradeTool.Init(host);
        // Repeated to show that the message is written once, not once per call.
        ForceUpgradeTool.Init(host);
        host.Pause();
        host.Resume();
        host.Dispose();

        var line = Assert.Single(s.Framework.Logs.Lines);
        Assert.Equal(LogSeverity.Information, line.Severity);
        Assert.Equal("Quendrel->tag:trace!! 强制更新模块初始化失败!! error:the desktop build has no host SDK class com.kv.sdk.ForceUpgrade", line.Line);
        Assert.Null(ForceUpgradeTool.LifeObject);
    }

    [Fact]
    public void With_the_host_module_start_up_and_the_lifecycle_reach_it_through_one_listener()
    {
        using var s = new PlatformScope();
        var fake = new FakeHost().With("ForceUpgrade", ("Init", () => null), ("onPause", () => null), ("onResume", () => null), ("onDestroy", () => null));
        Native.Configure(fake);
        var host = s.Framework.Host;

        ForceUpgradeTool.Init(host);
        var listener = ForceUpgradeTool.LifeObject;
        // Reaches the module again but must not add a listener, or each lifecycle call below would
        // arrive twice.
        ForceUpgradeTool.Init(host);
        host.Pause();
        host.Resume();
        host.Dispose();

        Assert.Same(listener, ForceUpgradeTool.LifeObject);
        // Lookups are filtered out, so the number of times the class is searched for is left open.
        Assert.Equal(
            ["ForceUpgrade.Init", "ForceUpgrade.Init", "ForceUpgrade.onPause", "ForceUpgrade.onResume", "ForceUpgrade.onDestroy"],
            fake.Calls.Where(c => !c.StartsWith("find ", StringComparison.Ordinal)));
        Assert.Empty(s.Lines);
    }
}
