using Motorix;

namespace Qex;

/// <summary>One round of the memory game: the pictures shown together, one of which jumps away.</summary>
public sealed class MemoryParents : Behaviour
{
    /// <summary>The round's pictures, in row order.</summary>
    public MemoryModel[] Models = [];
}
