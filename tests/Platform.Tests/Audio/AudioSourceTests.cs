/*
 * Tests AudioSource against the headless game, which records the sounds started and lets voices
 * run down with its frames instead of playing them. Make builds a game with one source and 0.05 s
 * frames, so the tick lasts two frames and the move ten. Tests start sounds, run frames, and look
 * at IsPlaying and the list of played sounds.
 */
using Platform;
using Platform.Backend;
using Platform.Headless;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Tick = new("tick", new float[4410]);   // 0.1 s
    private static readonly AudioClip Move = new("move", new float[22050]);  // 0.5 s

    private static (HeadlessGame, AudioSource) Make()
    {
        var game = new HeadlessGame(frameTime: 0.05f);
        AudioSource source = null!;
        game.StartWith(() => source = new GameObject("Sound").AddComponent<AudioSource>());
        return (game, source);
    }

    [Fact]
    public void One_shots_overlap_at_their_volume_and_the_source_plays_while_any_sounds()
    {
        var (game, source) = Make();
        using var _ = game;
        source.Volume = 0.8f;
        // The shot's volume is multiplied by the source's: 0.5 * 0.8 = 0.4. Without one, the
        // source's 0.8 is used as it is.
        source.PlayOneShot(Tick, 0.5f);
        source.PlayOneShot(Move);
        Assert.True(source.IsPlaying);
        game.RunFrames(3); // 0.15 s: the tick is over, the move is not
        Assert.True(source.IsPlaying);
        game.RunFrames(8);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { ("tick", 0.4f), ("move", 0.8f) }, game.PlayedSounds.Select(p => (p.Clip, p.Volume)));
    }

    [Fact]
    public void A_delayed_main_clip_starts_after_its_real_time_delay_even_while_the_game_is_frozen()
    {
        var (game, source) = Make();
        using var _ = game;
        source.Clip = Tick;
        source.PlayDelayed(0.2f);
        // Game time stands still from here, yet the delay of 0.2 s runs out after four frames,
        // because it counts real time.
        Time.TimeScale = 0;
        game.RunFrames(3);
        Assert.Empty(game.PlayedSounds);
        game.RunFrames(1);
        Assert.Equal("tick", Assert.Single(game.PlayedSounds).Clip);
        Assert.Equal(4, game.PlayedSounds[0].Frame);

        source.PlayDelayed(1f);
        source.Play(); // plays now instead
        // 30 frames are 1.5 s, beyond the 1 s delay. Had Play not cancelled the waiting start, a
        // third sound would be listed.
        game.RunFrames(30);
        Assert.Equal(2, game.PlayedSounds.Count);
    }

    [Fact]
    public void The_global_pause_silences_sounds_and_holds_them_until_it_ends()
    {
        var (game, source) = Make();
        using var _ = game;
        // Needs the full name: inside this namespace, plain Audio means Platform.Tests.Audio.
        Platform.Audio.Paused = true;
        source.PlayOneShot(Tick);
        Assert.True(game.PlayedSounds[0].WhilePaused);
        game.RunFrames(10);
        Assert.True(source.IsPlaying); // a paused voice does not run down
        Platform.Audio.Paused = false;
        // 0.15 s is enough for the 0.1 s tick, which kept its whole length during the pause.
        game.RunFrames(3);
        Assert.False(source.IsPlaying);
    }
}
