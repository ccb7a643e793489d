using Engine;

namespace Coaster.Content;

/// <summary>One look of a passenger: the pieces it shows on other bones, shown only while this look is.</summary>
/// <remarks>Pieces follow their bones, so a look cannot hold them all as children.</remarks>
public sealed class PassengerLook : Behaviour
{
    public List<GameObject> pieces = [];

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool shown)
    {
        foreach (var piece in pieces)
        {
            if (piece != null)
            {
                piece.SetActive(shown);
            }
        }
    }
}
