namespace Engine;

/// <summary>A text the app ships among its built-in resources, such as a configuration file.</summary>
public sealed class TextAsset : DataAsset
{
    public string Text { get; set; } = "";

    public static TextAsset Create(string text)
    {
        var asset = CreateInstance<TextAsset>();
        asset.Text = text ?? throw new ArgumentNullException(nameof(text));
        return asset;
    }
}
