using Tolm.UI;

/// <summary>The game's settings screen: the toolkit's sound, haptics and policy links as they are.</summary>
public sealed class UISettingsScreen : BaseUISettingsScreen;
