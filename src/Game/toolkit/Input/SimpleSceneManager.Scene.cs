using Engine;

public sealed partial class SimpleSceneManager
{
    /// <summary>One named part of the loaded scene: its root object.</summary>
    public sealed class Scene
    {
        public string id = "";

        /// <summary>The root of that part of the scene.</summary>
        public GameObject? scene;

        /// <summary>The screen shown while this part is loaded, if any.</summary>
        public UIBaseScreen? uiScreen;
    }
}
