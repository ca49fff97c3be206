using ChessGame.Art;
using ChessGame.Audio;
using Platform;

// The pictures and sounds of the scenes, made once per running game: pictures are descriptions that
// the backend rasterises once, so every scene load shares them.
public sealed class SceneArt
{
    private static readonly HostLocal<SceneArt> perHost = new();
    private static readonly object creating = new();

    public static SceneArt Shared
    {
        get
        {
            lock (creating) return perHost.GetOrCreate(() => new SceneArt());
        }
    }

    /// <summary>Makes the running host use art made before it, whose pictures the window began to
    /// rasterise while it opened.</summary>
    public static void Adopt(SceneArt art)
    {
        lock (creating) perHost.Value = art;
    }

    // Banner texts are fitted with the running backend's own text measure.
    public GamePictures Pictures { get; } = new((text, font, size) => Host.RequireCurrent().Backend.MeasureText(text, font, size));
    // Synthesised when first asked for: art made before the window opens leaves its sounds for later.
    private readonly Lazy<GameSounds> sounds = new(() => new GameSounds());
    public GameSounds Sounds => sounds.Value;
}
