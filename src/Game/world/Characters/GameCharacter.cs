using Tolm.Core;

/// <summary>The game's layer between the framework's character and its player and AI characters; characters are passed around as this.</summary>
public abstract class GameCharacter : BaseCharacter
{
}
