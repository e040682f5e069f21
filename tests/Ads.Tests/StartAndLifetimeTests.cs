/*
 * Checks how the ads controller starts, survives scene changes and takes its settings, by running
 * a whole AdGame frame by frame. Each test builds its own game, which is disposed at the end, and
 * then advances it with Step, RunFor, StepUntil or StartAndLoad. Results are read from three
 * places: the network's state, the controller's fields and the game's log, whose line order stands
 * for the order of events. Nothing moves between those calls, so the frames a test runs before an
 * assertion are part of what it checks.
 */
using CuddleClinic.Platform.Ads;
using CuddleClinic.Platform.Loop;
using CuddleClinic.Scripts;

namespace CuddleClinic.Ads.Tests;

public class StartAndLifetimeTests
{
    [Fact]
    public void Start_configures_the_network_then_requests_banner_and_interstitial_once_it_is_up()
    {
        using var game = new AdGame();
        // One frame is enough for the settings to reach the network but not for the init result to
        // be logged, so the empty log below shows that targeting is in place before any ad is
        // requested.
        game.Step();

        var targeting = game.Network.Targeting;
        Assert.Equal(ChildDirectedTreatment.Unspecified, targeting.ChildDirected);
        Assert.Equal(AdControllerSettings.Default.TestDeviceIds, targeting.TestDeviceIds);
        Assert.True(game.Network.PauseAppOnBackground);
        Assert.Empty(game.Log);

        game.StartAndLoad();
        // The comparison covers order and count as well as text, so an extra, missing or reordered
        // log line in the controller's start-up fails here.
        Assert.Equal(new[]
        {
            "Initialization complete.",
            "Requesting Banner ad.",
            "Requesting Interstitial ad.",
            "Banner ad loaded.",
            "Banner ad received a paid event. (currency: USD, value: 1500",
            "Interstitial ad loaded.",
        }, game.Log);

        var banner = game.Network.ShowingBanner;
        Assert.Same(game.Controller.bannerView, banner);
        Assert.Equal(BannerAnchor.Top, banner!.Anchor);
        Assert.Equal(new BannerSize(1920, 90), banner.Size);
        Assert.True(banner.IsTestAd);
        Assert.Null(game.Network.ShowingFullScreen);
    }

    [Fact]
    public void The_controller_lifts_its_object_to_the_top_and_keeps_it_across_scenes()
    {
        using var game = new AdGame();
        var controller = game.Controller;

        Assert.Null(controller.GameObject.Parent);
        Assert.True(controller.GameObject.KeepAcrossScenes);

        game.Runtime.Scenes.Load("level1");
        game.Step();
        Assert.Equal("level1", game.Runtime.Scenes.ActiveName);
        Assert.Same(controller, AdsController.Instance);
        Assert.False(controller.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_second_controller_met_on_a_later_scene_removes_itself_and_the_first_keeps_its_ads()
    {
        using var game = new AdGame();
        game.StartAndLoad();
        var first = game.Controller;
        var interstitial = first.interstitialAd;
        var banner = first.bannerView;
        // Taken once loading has finished, so any line a second controller caused would raise the
        // count compared at the end.
        var logged = game.Log.Count;

        game.Runtime.Scenes.Load("Selection2");
        game.Step();
        // Two more seconds of frames give a copy that had wrongly started the network time to show
        // it in the log.
        game.RunFor(2f);

        Assert.Same(first, AdsController.Instance);
        Assert.Same(interstitial, first.interstitialAd);
        Assert.Same(banner, first.bannerView);
        Assert.Null(game.Runtime.Find("Holder/AdsController"));
        Assert.Single(game.Runtime.Scenes.Persistent);
        Assert.Equal(logged, game.Log.Count); // the copy never started the network again
    }

    [Fact]
    public void Callbacks_delivered_on_a_worker_thread_reach_the_controller_only_on_the_main_thread()
    {
        using var game = new AdGame(AdGame.Inline() with { DeliverOnWorkerThread = true });
        var mainThread = Environment.CurrentManagedThreadId;
        var deliveryThreads = new List<int>();
        // Counts deliveries, so one that happens before the test starts waiting is not lost.
        using var delivered = new SemaphoreSlim(0);
        game.Network.Delivered += () =>
        {
            // This handler runs on the delivering thread while the test thread may read the list,
            // so both sides take the same lock.
            lock (deliveryThreads) deliveryThreads.Add(Environment.CurrentManagedThreadId);
            delivered.Release();
        };
        var listenerThreads = new List<int>();
        game.Controller.OnAdLoadedEvent += () => listenerThreads.Add(Environment.CurrentManagedThreadId);

        // The init result goes to the worker; the frame waits for it, and its hand-over to the main thread runs in that frame.
        game.StepUntil(() => game.Network.IsInitialized);
        // Blocks the main thread without running a frame; the time limit turns a delivery that
        // never comes into a failure instead of a hang.
        Assert.True(delivered.Wait(TimeSpan.FromSeconds(30)));
        game.StepUntil(() => game.Count("Requesting Interstitial ad.") == 1);

        // The banner's load result: on the worker, then handed over.
        game.StepUntil(() => game.Controller.bannerView is { IsLoaded: true });
        Assert.True(delivered.Wait(TimeSpan.FromSeconds(30)));
        // The count must be seen at exactly 1 between frames, and the interstitial must be there
        // too before the threads are compared.
        game.StepUntil(() => listenerThreads.Count == 1 && game.Controller.interstitialAd != null);

        Assert.Equal(new[] { mainThread }, listenerThreads);
        lock (deliveryThreads) Assert.DoesNotContain(mainThread, deliveryThreads);
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    [Fact]
    public void The_controller_reads_its_values_from_the_build_settings_file()
    {
        var folder = Directory.CreateTempSubdirectory("ads-controller-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, AdSettingsFile.ControllerFileName), """
                {
                  "bannerAdUnitId": "unit/b", "interstitialAdUnitId": "unit/i",
                  "rewardedAdUnitId": "unit/r", "rewardedInterstitialAdUnitId": "unit/ri",
                  "appOpenAdUnitId": "unit/ao", "testDeviceIds": ["SIMULATOR", "ABC"],
                  "requestKeyword": "pets", "consentSceneName": "Consent"
                }
                """);
            // The file has to be written before this line, because settings are read while the
            // game is built. The game is scoped to the try block, so it is disposed before finally
            // deletes the folder.
            using var game = new AdGame(options: new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null, AdsFolder = folder });
            game.StartAndLoad();

            var c = game.Controller;
            // The ids are read from the loaded ads, not the settings, which shows that the file's
            // values reached the requests.
            Assert.Equal("unit/b", c.bannerView!.UnitId);
            Assert.Equal("unit/i", c.interstitialAd!.UnitId);
            Assert.Equal(new[] { "SIMULATOR", "ABC" }, game.Network.Targeting.TestDeviceIds);
            Assert.Equal(new[] { "pets" }, c.CreateAdRequest().Keywords);
            Assert.Equal("Consent", c.consentSceneName);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_broken_controller_settings_file_is_logged_and_the_defaults_are_used()
    {
        var folder = Directory.CreateTempSubdirectory("ads-controller-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, AdSettingsFile.ControllerFileName), """{ "bannerAdUnitId": "" }""");
            using var game = new AdGame(options: new RuntimeOptions { Seed = 1, LogOutput = TextWriter.Null, AdsFolder = folder });

            // No frame has run yet, so the message was logged during construction; a single line
            // must name both the file and the bad field.
            Assert.Contains(game.Log, l => l.Contains(AdSettingsFile.ControllerFileName) && l.Contains("bannerAdUnitId is empty"));
            Assert.Equal(AdControllerSettings.Default.BannerAdUnitId, game.Controller.bannerAdUnitId);
        }
        finally { Directory.Delete(folder, true); }
    }
}
