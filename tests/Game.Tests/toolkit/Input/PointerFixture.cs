/*
 * Gives the dragger tests a mouse whose press, move and release each set the input state and then
 * step one frame, so the components have reacted by the time the call returns. Tests that need two
 * changes within one frame use Input directly and step the engine themselves.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Input;

/// <summary>Drives the mouse of a test engine between frames, on a 1000 × 800 screen.</summary>
internal sealed class PointerFixture
{
    private readonly TestEngine host;

    public PointerFixture(TestEngine host)
    {
        this.host = host;
        Screen.SetResolution(1000, 800);
    }

    public InputModule Input => host.Engine.Module<InputModule>();

    public void Press(float x, float y)
    {
        Input.PressMouse(new Vector2(x, y));
        host.Step();
    }

    public void MoveTo(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        host.Step();
    }

    public void Release()
    {
        Input.ReleaseMouse();
        host.Step();
    }

    /// <summary>Makes every pointer read as over a UI element.</summary>
    public static void CoverWithUI() => GameUtil.uiPointerSource = new AllUI();

    /// <summary>
    /// Answers true for whatever pointer id is asked about and reports no touches, so code that
    /// loops over touches finds none.
    /// </summary>
    private sealed class AllUI : IUIPointerSource
    {
        public int touchCount => 0;

        public bool IsPointerOverUI(int pointerId) => true;

        public (int fingerId, bool began) GetTouch(int index) => (0, false);
    }
}
