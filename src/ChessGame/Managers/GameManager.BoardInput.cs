// The match answers the board's pointer input.
public partial class GameManager : IBoardInputOwner
{
}
