using Tolm.Core;

/// <summary>The game's enemy, the kind the enemy spawner sends.</summary>
public class EnemyCharacter : BaseEnemyCharacter
{
}
