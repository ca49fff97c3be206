using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Headless;
using Services;
using Services.Ads;

namespace Benchmarks.Services;

/// <summary>
/// What the stand-in services cost a headless frame: an empty scene, the same with the services'
/// overlay showing a banner (idle: nothing changes), and a frame in which the banner gets a new ad
/// (the overlay rebuilds its strip).
/// </summary>
[MemoryDiagnoser]
public class ServiceOverlayBenchmark
{
    private HeadlessGame plain = null!;
    private HeadlessGame withBanner = null!;
    private BannerView banner = null!;

    [GlobalSetup]
    public void Setup()
    {
        plain = new HeadlessGame();
        plain.StartWith(() => { });
        plain.RunFrames(10);

        withBanner = new HeadlessGame();
        ServiceRuntime.Current = new ServiceRuntime(new StandInOptions { BannerRefreshSeconds = 0, AdLoadDelay = 0 });
        withBanner.StartWith(() => { });
        banner = new BannerView("unused", AdSize.AnchoredAdaptive(AdSize.FULL_WIDTH), AdPosition.Top);
        banner.LoadAd(new AdRequest());
        withBanner.RunFrames(10);
        if (!banner.IsShowing) throw new InvalidOperationException("the banner did not show");
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        plain.Host.MakeCurrent();
        plain.Host.Step();
    }

    [Benchmark]
    public void FrameWithIdleBanner()
    {
        withBanner.Host.MakeCurrent();
        withBanner.Host.Step();
    }

    [Benchmark]
    public void FrameWithBannerToggled()
    {
        withBanner.Host.MakeCurrent();
        banner.Hide();
        withBanner.Host.Step();
        banner.Show();
        withBanner.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        withBanner.Dispose();
    }
}
