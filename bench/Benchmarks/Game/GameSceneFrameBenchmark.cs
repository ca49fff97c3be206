using BenchmarkDotNet.Attributes;
using Chess.Core.Model;
using Data;
using Platform;
using Platform.Headless;

namespace Benchmarks.Game;

/// <summary>
/// The game scene's own share of a frame, without a window: one headless frame (update, routines,
/// tweens, layout, composing the draw list) while a piece slides. Compare with the window benchmark
/// to see what the drawing itself costs.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBenchmark
{
    private HeadlessGame game = null!;
    private BoardManager board = null!;
    private Tween? slide;
    private bool slideUp;

    [GlobalSetup]
    public void Setup()
    {
        game = new HeadlessGame(540, 960);
        var setup = new GameSceneBuilder.Setup { GameData = new GameData { BlackPlayer = PlayerType.Human } };
        GameSceneBuilder.Register(game.Host, () => setup);
        game.Start(GameSceneBuilder.SCENE_NAME);
        var manager = GameObject.FindObjectOfType<GameManager>()!;
        board = GameObject.FindObjectOfType<BoardManager>()!;
        game.RunUntilOrFail(() => manager.GameState == GameStateEnum.SELECT_MOVE, "the new game", TimeSpan.FromSeconds(60));
    }

    [Benchmark]
    public void FrameWhileAPieceSlides()
    {
        if (slide is not { IsActive: true })
        {
            var queen = board.GetPiece(board.GetSquare("d1")) ?? board.GetPiece(board.GetSquare("d5"))!;
            slideUp = !slideUp;
            slide = Tweens.Move(queen.Transform, board.GetPiecePosition(new Square(slideUp ? 4 : 0, 3)), BoardManager.PIECE_MOVE_TIME_SEC)
                .SetEase(Ease.InOutQuad);
        }
        game.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
