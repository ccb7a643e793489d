using Tolm.UI;

/// <summary>The game's start screen; its start button enters gameplay as the toolkit's does.</summary>
public sealed class UIStartScreen : BaseUIStartScreen;
