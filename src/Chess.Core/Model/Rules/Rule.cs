namespace Chess.Core.Model;

// A condition on a movement. The owner is passed so that one table per kind can serve every
// piece of that kind (the pawn reads its own colour).
public delegate bool MovementPredicate(in Movement move, Piece owner);

// A conjunction of predicates; a piece accepts a movement when any of its rules does.
public sealed class Rule
{
    private readonly MovementPredicate[] _predicates;

    // Unused by the tables, which all leave it 0. Rules are shared per kind, so setting it
    // on one piece's rule sets it for every piece of that kind.
    public int Id { get; set; }

    internal Rule(params MovementPredicate[] predicates)
        : this(0, predicates)
    {
    }

    internal Rule(int id, params MovementPredicate[] predicates)
    {
        Id = id;
        _predicates = (MovementPredicate[])predicates.Clone();
    }

    internal int PredicateCount => _predicates.Length;

    // Stops at the first predicate that fails; a rule without predicates accepts everything.
    public bool Validate(in Movement move, Piece owner)
    {
        foreach (var predicate in _predicates)
        {
            if (!predicate(in move, owner))
            {
                return false;
            }
        }
        return true;
    }
}
