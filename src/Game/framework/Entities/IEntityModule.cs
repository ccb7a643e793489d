using Tolm.Core;

/// <summary>One part of an entity's state; the entity keeps its modules through this interface.</summary>
public interface IEntityModule : IJsonSerializable
{
    /// <summary>The entity the module was initialised for; nothing before that.</summary>
    Entity owner { get; }

    /// <summary>The name of the module's member in its entity's record.</summary>
    string saveKey { get; }

    /// <summary>Called by <see cref="Entity.InitializeModule{T}"/> and by nothing else.</summary>
    void Initialize(Entity entity);
}
