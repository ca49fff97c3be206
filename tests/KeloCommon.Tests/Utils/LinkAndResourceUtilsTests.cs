/*
 * Checks the link helpers, the creation of objects from templates and the component that removes
 * debug objects. The headless game records opened addresses instead of showing them, so the link
 * tests compare that list. Template tests register a template first and then look at the placement
 * of the copy, and the missing-template test reads the error from the log.
 */
using System.Numerics;
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Utils;

public sealed class LinkAndResourceUtilsTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Android uses the package name, while iPhone and MacOS share a page built from the numeric
    /// id. Platforms without a store open nothing.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "https://store.android.example/store/apps/details?id=com.example.chess")]
    [InlineData(RuntimePlatform.IPhone, "https://store.ios.example/us/app/id1234567890")]
    [InlineData(RuntimePlatform.MacOS, "https://store.ios.example/us/app/id1234567890")]
    [InlineData(RuntimePlatform.Linux, null)]
    [InlineData(RuntimePlatform.Windows, null)]
    public void AppPageOfThePlatformsStore(RuntimePlatform platform, string? expected)
    {
        LinkUtils.OpenAppURL("com.example.chess", "1234567890", platform);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, game.Urls.Opened);
    }

    /// <summary>
    /// Here too the first argument serves Android and the numeric one iPhone.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "https://store.android.example/store/apps/developer?id=Tesmora")]
    [InlineData(RuntimePlatform.IPhone, "https://store.ios.example/us/developer/veltor-sann/id9876543210")]
    [InlineData(RuntimePlatform.Other, null)]
    public void DeveloperPageOfThePlatformsStore(RuntimePlatform platform, string? expected)
    {
        LinkUtils.OpenDeveloperURL("Tesmora", "9876543210", platform);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, game.Urls.Opened);
    }

    [Fact]
    public void IdsCannotReshapeTheAddress()
    {
        // The characters &, = and # come out as %26, %3D and %23, so the text stays a single id
        // value and cannot add a parameter or a fragment.
        LinkUtils.OpenAppURL("x&id=evil#frag", "", RuntimePlatform.Android);
        Assert.Equal(new[] { "https://store.android.example/store/apps/details?id=x%26id%3Devil%23frag" }, game.Urls.Opened);
    }

    [Fact]
    public void OpenURLHandsTheAddressOn()
    {
        // The space has to arrive unescaped: unlike the store links, this call changes nothing.
        LinkUtils.OpenURL("https://example.org/a b");
        Assert.Equal(new[] { "https://example.org/a b" }, game.Urls.Opened);
    }

    [Fact]
    public void TemplateCopyKeepsNameAndPlacement()
    {
        Resources.RegisterTemplate("Templates/Thing", new Template("Thing", o =>
        {
            o.Transform.LocalPosition = new Vector3(1, 2, 0);
            o.Transform.LocalRotation = 30f;
            o.Transform.LocalScale = new Vector3(2, 2, 1);
        }));
        var parent = new GameObject("Parent");
        // An offset parent tells local from world placement. Keeping the world position would give
        // a local x of 1 - 10 = -9, whereas keeping the local one gives 1.
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var child = ResourceUtils.CreateObjectFromTemplate("Templates/Thing", parent.Transform)!;
        Assert.Equal("Thing", child.Name);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LocalScale);

        Assert.Equal(30f, child.Transform.LocalRotation);

        // Without a parent argument the copy goes to the top level with position and rotation
        // reset, so the template's (1, 2, 0) and 30 do not apply.
        var top = ResourceUtils.CreateObjectFromTemplate("Templates/Thing")!;
        Assert.Equal("Thing", top.Name);
        Assert.Null(top.Transform.Parent);
        Assert.Equal(Vector3.Zero, top.Transform.Position);
        Assert.Equal(0f, top.Transform.LocalRotation);
    }

    [Fact]
    public void MissingTemplateGivesNoneAndAnErrorLineNamingIt()
    {
        // The caller gets null rather than an exception, and the log line carries the path that
        // was asked for.
        Assert.Null(ResourceUtils.CreateObjectFromTemplate("Templates/Nowhere", null));
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Error: ", StringComparison.Ordinal) && l.Message.Contains("Templates/Nowhere"));
    }
}

/// <summary>
/// Tries each combination of the component's flag and the build kind. The object goes only when the
/// flag is set and the build is not a development one.
/// </summary>
public class DebugBuildUseOnlyTests
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void RemovesItsObjectOnlyOutsideDevelopmentBuilds(bool flag, bool development, bool removed)
    {
        using var game = new HeadlessGame(development: development);
        GameObject? obj = null;
        game.StartWith(() =>
        {
            obj = new GameObject("DevPanel");
            // The flag is set in the callback that adds the component, before the frame after
            // which removal is checked.
            obj.AddComponent<DebugBuildUseOnly>().debugBuildUseOnly = flag;
        });
        game.RunFrames(1);
        Assert.Equal(removed, obj!.IsDestroyed);
    }
}
