using BlockShelf.App.AndroidBridge;
using BlockShelf.App.Settings;
using BlockShelf.App.Tests.Support;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.Services.Platform;

namespace BlockShelf.App.Tests.Delivery;

public class BridgeTests
{
    [Fact]
    public void Two_toasts_within_the_delay_show_the_first_only_and_one_after_the_delay_shows()
    {
        using var app = TestApp.Start();
        var bridge = app.S.Bridge;
        bridge._toastDelay = 1.5f;
        app.Host.RunFrames(2);

        bridge.ShowToastShort("Copied to clipboard");
        app.Host.RunSeconds(1.0);
        bridge.ShowToastShort("Saved to gallery");
        Assert.Equal(["Copied to clipboard"], app.Host.Toasts);

        app.Host.RunSeconds(0.6);
        bridge.ShowToastShort("Saved to gallery");
        Assert.Equal(["Copied to clipboard", "Saved to gallery"], app.Host.Toasts);
        Assert.DoesNotContain(app.Log, e => e.Message.Contains("Saved to gallery") && e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_toast_delay_comes_from_the_settings()
    {
        using var app = TestApp.Start(build: false);
        var settings = AppSettings.Load("/nonexistent/settings.json", name => name == AppSettings.EnvToastDelay ? "3.5" : null);
        var scene = Scene.SceneBuilder.Build(app.Runtime, settings);
        Assert.Equal(3.5f, scene.Bridge._toastDelay);
    }

    [Fact]
    public void Install_mode_hands_the_path_unchanged_to_the_game_and_records_it()
    {
        using var app = TestApp.Start();
        app.Host.RunFrames(2);
        var path = app.Root + "Packs/stevesteve.mcpack";

        app.S.Bridge.InstallMode(path);

        Assert.True(app.Host.Logged("BRIDGE CALL install mode"));
        Assert.Equal([path], app.Host.HandedOver);
        var handOver = Assert.Single(app.S.Bridge.HostClass!.HandOvers);
        Assert.Equal((AndroidHostBridge.DataApp, path, true), (handOver.PackageName, handOver.Path, handOver.Opened));
        Assert.Same(app.Runtime, app.S.Bridge.HostClass.Activity);
    }

    [Fact]
    public void A_file_no_program_takes_is_recorded_and_the_user_is_told()
    {
        using var app = TestApp.Start();
        app.Host.Platform.CanOpenFiles = false;
        app.S.Bridge.InstallMode(app.Root + "mods/x.mcaddon");
        Assert.False(Assert.Single(app.S.Bridge.HostClass!.HandOvers).Opened);
        Assert.Equal([DesktopHostClass.NoHandlerToast], app.Host.Toasts);
    }

    [Fact]
    public void A_host_call_that_does_not_exist_is_an_error_of_the_call()
    {
        using var app = TestApp.Start();
        Assert.Throws<MissingMethodException>(() => app.S.Bridge.HostClass!.CallStatic("openUrl", "x"));
        Assert.Throws<MissingMethodException>(() => app.S.Bridge.HostClass!.CallStatic("installMode", "only one"));
    }

    [SkippableFact]
    public void The_install_command_gets_the_path_as_one_argument_and_no_shell_reads_it()
    {
        using var game = FakeGame.Create();
        var tricky = Path.Combine(game.Folder, "a b; touch pwned $(touch pwned2) `touch pwned3` 'q\".mcpack");

        var shell = new DesktopShell(new Logger(), game.Command);
        Assert.True(shell.OpenFile(tricky));

        Assert.Equal([(1, tricky)], game.WaitFor(1));
        Assert.Empty(Directory.GetFiles(game.Folder, "pwned*"));
        Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory, "pwned*"));
    }
}
