using Threematch.Engine;

namespace Threematch;

/// <summary>One cell of the 9 x 9 board. Only the type exists so far (the pool keeps cells out of its stage-start reset); the board work fills it in.</summary>
public class Board : Component
{
}
