using Engine;

public sealed partial class LevelManager
{
    /// <summary>One level: the three track segments, the coaster's colours, the scenery and the distance that unlocks the next.</summary>
    public sealed class Level
    {
        public string name = "";

        /// <summary>Metres a ride's measured distance must reach.</summary>
        public float targetDistance;

        public Spline? trackStartSegment;
        public Spline? trackMidSegment;
        public Spline? trackEndSegment;
        public Color coasterPoleColor = new(1, 1, 1, 1);
        public Color coasterSpacerColor = new(1, 1, 1, 1);

        /// <summary>The scenery; it carries <see cref="SceneryTag"/>, and a copy of it stands in the scene while the level is on.</summary>
        public GameObject? levelTemplate;
    }
}
