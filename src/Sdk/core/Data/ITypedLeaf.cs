namespace Maltrove;

/// <summary>A leaf that knows what kind of JSON value its text is; a merged patch leaf hands its kind over with its text.</summary>
internal interface ITypedLeaf
{
    void TakeTypeOf(ITypedLeaf other);
}
