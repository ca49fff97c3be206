/*
 * Checks the services around a game's scenes: command-line switches, folders for settings and
 * logs, opening web addresses, seeded random numbers and the frame rate. The switch and folder
 * tests call their classes directly; the folder test passes its variables as a lookup function, so
 * the real environment does not matter. The others go through a running host, or through a small
 * script that takes the place of the system's opener. What they write goes to temporary folders,
 * deleted in a finally block.
 */
using Platform;
using Platform.Headless;

namespace Platform.Tests.Application;

public class AppServicesTests
{
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--dev" }, "/tmp/x", true, null, null)]
    [InlineData(new[] { "--lang=fr", "--data-dir=/d" }, "/d", false, "fr", null)]
    [InlineData(new[] { "--lang" }, null, false, null, "--lang needs a value")] // a switch without its value is said, not a crash
    [InlineData(new[] { "--data-dir", "--dev" }, null, true, null, "--data-dir needs a value")]
    public void The_layer_s_switches_join_an_application_s_command_line(string[] args, string? dataDir, bool dev, string? lang, string? error)
    {
        var switches = new LaunchSwitches();
        var command = new System.CommandLine.Command("app");
        switches.AddTo(command);
        var result = command.Parse(args);
        // FirstOrDefault gives null when parsing found nothing wrong, which matches the rows
        // without an error. In "--data-dir --dev" the second word is not taken as a folder name,
        // so the value counts as missing.
        Assert.Equal(error, result.Errors.Select(e => e.Message).FirstOrDefault());
        // Values are read only from a parse without errors, so rows that expect an error end here.
        if (error != null) return;
        var o = switches.Read(result);
        Assert.Equal((dataDir, dev, lang), (o.DataDir, o.Development, o.Language));
    }

    /// <summary>
    /// Only an absolute path in an XDG variable counts. The third row has a relative config, an
    /// empty data and a relative state value, and all three fall back to the folders under HOME.
    /// </summary>
    [Theory]
    [InlineData("/home/p", null, null, null, "/home/p/.config/chess", "/home/p/.local/share/chess", "/home/p/.local/state/chess")]
    [InlineData("/home/p", "/cfg", "/data", "/st", "/cfg/chess", "/data/chess", "/st/chess")]
    [InlineData("/home/p", "relative/cfg", "", "st", "/home/p/.config/chess", "/home/p/.local/share/chess", "/home/p/.local/state/chess")] // relative XDG paths are invalid
    public void Data_folders_follow_the_XDG_variables(string home, string? config, string? data, string? state, string configDir, string dataDir, string stateDir)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config, ["XDG_DATA_HOME"] = data, ["XDG_STATE_HOME"] = state };
        var folders = DataFolders.Resolve("chess", null, k => env.GetValueOrDefault(k));
        Assert.Equal((configDir, dataDir, stateDir), (folders.ConfigDir, folders.DataDir, folders.StateDir));
        Assert.Equal(Path.Combine(configDir, "preferences.json"), folders.PreferencesFile);
        Assert.Equal(Path.Combine(stateDir, "logs", "game.log"), folders.LogFile);
        Assert.False(folders.IsOneFolder);
    }

    [Fact]
    public void The_data_dir_switch_puts_everything_in_one_folder_with_the_log_file()
    {
        var dir = Directory.CreateTempSubdirectory("datadir").FullName;
        try
        {
            var options = HostOptions.ForLaunch("chess", new LaunchOptions { DataDir = dir, Development = true });
            // The inner block disposes the host before the files are checked below. Log,
            // Preferences and App are static and reach this host while it runs.
            using (var host = new Host(new HeadlessBackend(), options with { WriteLogToConsole = false, UrlOpener = new RecordingUrlOpener() }))
            {
                host.Scenes.Register("Empty", () => { });
                host.Start("Empty");
                Log.Info("hello");
                Preferences.SetInt("appOpenCount", 1);
                Preferences.Save();
                Assert.True(App.IsDevelopmentBuild);
            }
            Assert.True(File.Exists(Path.Combine(dir, "preferences.json")));
            Assert.Contains("hello", File.ReadAllText(Path.Combine(dir, "logs", "game.log")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_system_opener_passes_the_address_as_one_argument_without_a_shell_and_refuses_what_is_not_a_web_address()
    {
        var dir = Directory.CreateTempSubdirectory("opener").FullName;
        try
        {
            var script = Path.Combine(dir, "fake-open");
            var record = Path.Combine(dir, "args");
            // The script writes each argument on its own line and then their number, so a single
            // argument leaves exactly two lines: the address and "1".
            File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\necho \"$#\" >> '{record}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var warnings = new List<string>();
            var opener = new SystemUrlOpener(script, (_, m) => warnings.Add(m));

            // The space, semicolon, ${IFS} and $(id) would be split or expanded if a shell read
            // the address.
            const string url = "https://example.org/store/apps/details?id=a b;touch${IFS}pwned&x=$(id)";
            Assert.True(opener.Open(url));
            // Open can return before the script has written, so the test polls for both lines for
            // up to 30 s.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length == 2, TimeSpan.FromSeconds(30)));
            Assert.Equal(new[] { new Uri(url).OriginalString, "1" }, File.ReadAllLines(record));
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));

            foreach (var bad in new[] { "file:///etc/passwd", "--help", "javascript:alert(1)", "", "/usr/bin/xterm" })
                Assert.False(opener.Open(bad));
            // Each refused address gives one warning, the empty one too.
            Assert.Equal(5, warnings.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_addresses_are_kept_random_numbers_repeat_with_a_seed_and_the_frame_rate_is_settable()
    {
        using var game = new HeadlessGame(seed: 42, development: false);
        game.StartWith(() => { });
        Assert.True(App.OpenURL("https://example.org/us/app/id123"));
        Assert.Equal(new[] { "https://example.org/us/app/id123" }, game.Urls.Opened);
        Assert.False(App.IsDevelopmentBuild);
        Assert.Equal(RuntimePlatform.Linux, App.Platform);
        Assert.False(App.IsMobilePlatform);

        var first = Enumerable.Range(0, 5).Select(_ => Rng.Range(2, 5)).ToArray();
        // The upper bound is left out: Range(2, 5) gives 2, 3 or 4.
        Assert.All(first, v => Assert.InRange(v, 2, 4));
        // No number was drawn before the first five, so seeding with the game's own 42 must bring
        // the same five again.
        Rng.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Rng.Range(2, 5)));

        App.TargetFrameRate = 30;
        Assert.Equal(30, game.Host.TargetFrameRate);
    }
}
