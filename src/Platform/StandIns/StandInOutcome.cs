namespace Platform.StandIns;

/// <summary>What a stand-in does with one call.</summary>
public enum StandInOutcome
{
    /// <summary>Answers as the real component does when all is well.</summary>
    Answer,

    /// <summary>Answers with the component's failure.</summary>
    Fail,

    /// <summary>Never answers, as a component that hangs.</summary>
    Never,
}
