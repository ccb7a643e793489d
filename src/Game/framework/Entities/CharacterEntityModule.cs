namespace Tolm.Core;

/// <summary>A module that lives on a character and reaches its owner as one.</summary>
public class CharacterEntityModule : EntityModule
{
    [NonSerialized]
    private GameCharacter _character = null!;

    /// <summary>The character the module was initialised for.</summary>
    public new GameCharacter owner => _character;

    /// <summary>Takes the character as owner; any other entity is a misuse and is refused with a type error.</summary>
    public override void Initialize(Entity entity)
    {
        if (entity is not GameCharacter character)
        {
            throw new InvalidCastException(GetType().Name + " belongs on a character, not on " + (entity == null ? "nothing" : entity.GetType().Name) + ".");
        }

        base.Initialize(entity);
        _character = character;
    }
}
