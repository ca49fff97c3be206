namespace Chess.Core.Model;

// A displacement asked of a piece; X is the column, Y the row, both 0-based.
// WithCaputure keeps its historical spelling: other code and texts refer to it by that name.
public readonly record struct Movement(bool WithCaputure, int StartX, int StartY, int EndX, int EndY);
