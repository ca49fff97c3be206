/*
 * Checks how StandInOptions.Parse turns a comma-separated list of key=value switches into options,
 * and that it refuses text it cannot interpret.
 */
using Services.Crash;

namespace Services.Tests;

public class OptionsTests
{
    [Fact]
    public void Parses_faults_and_switches()
    {
        // The space after the first comma is accepted, and consent appears twice because its two
        // values set independent options, neither undoing the other.
        var o = StandInOptions.Parse("interstitial=present-fails, banner=no-fill,rewarded=load-error,init=fails,consent=update-fails,consent=required,dependencies=UnavailableMissingDependency");
        Assert.Equal(AdFault.PresentFails, o.FaultFor(AdFormat.Interstitial));
        Assert.Equal(AdFault.NoFill, o.FaultFor(AdFormat.Banner));
        Assert.Equal(AdFault.LoadError, o.FaultFor(AdFormat.Rewarded));
        // A format the text does not name keeps AdFault.None.
        Assert.Equal(AdFault.None, o.FaultFor(AdFormat.NativeOverlay));
        Assert.True(o.InitializationFails);
        Assert.True(o.ConsentUpdateFails);
        Assert.True(o.ConsentRequired);
        Assert.Equal(DependencyStatus.UnavailableMissingDependency, o.Dependencies);

        var plain = StandInOptions.Parse(null);
        Assert.False(plain.InitializationFails);
        Assert.Null(plain.ConsentRequired);
    }

    /// <summary>
    /// The rows are a key without a value, an unknown fault, an unknown key and an unknown value
    /// for a known key. Assert.Throws demands exactly FormatException, not a derived type.
    /// </summary>
    [Theory]
    [InlineData("interstitial")]
    [InlineData("banner=sometimes")]
    [InlineData("popup=no-fill")]
    [InlineData("init=maybe")]
    public void Rejects_what_it_does_not_know(string text) =>
        Assert.Throws<FormatException>(() => StandInOptions.Parse(text));
}
