using Tolm.Core;

/// <summary>The game's AI character.</summary>
public class AICharacter : BaseAICharacter
{
}
