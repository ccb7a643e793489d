namespace Tolm.Core;

/// <summary>What the asset types and the component types share, so that one lookup serves both kinds of database.</summary>
internal interface ITypeIdentified : IJsonSerializable
{
    string? typeId { get; }
}
