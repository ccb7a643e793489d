using Engine;

/// <summary>
/// How a screen's show and hide animations are to be authored: layers of elements that scale, slide or turn in and out.
/// Data only; nothing reads it at run time.
/// </summary>
public partial class AutomaticAnimation : Behaviour
{
    public Animator? animator;
    public Layer baseLayer = new("Base Layer");
    public List<Layer> layers = [];
    public bool showBaseLayer = true;
    public bool showCustomLayers;
}
