using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The distance marks laid from the track end, and the rule a ride is measured by: whole metres along the world's z
/// axis from the ruler, which the track builder moves to the track end after every build.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Ruler : SafeInstancedComponent<Ruler>
{
    public float markSpacing = 10f;
    public int numMarks = 10;
    public TextMesh? distanceMark;

    /// <summary>Metres from the ruler along z, rounded to a whole number with halves to even.</summary>
    public float MeasureDistance(Vector3 position) => MathF.Round(position.Z - Transform.Position.Z, MidpointRounding.ToEven);

    /// <summary>An active copy of the mark template beside it, at the position's z, reading the distance in whole metres.</summary>
    public TextMesh MakeDistanceMark(Vector3 position, float distance)
    {
        var template = distanceMark;
        if (template == null)
        {
            throw new InvalidOperationException("Ruler: there is no distance mark template.");
        }

        var mark = Instantiate(template);
        mark.Transform.SetParent(template.Transform.Parent, worldPositionStays: false);
        mark.GameObject.SetActive(true);
        var local = mark.Transform.LocalPosition;
        mark.Transform.LocalPosition = new Vector3(local.X, local.Y, position.Z);
        mark.Text = distance.ToString("0", CultureInfo.InvariantCulture) + "m";
        return mark;
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (distanceMark == null)
        {
            Debug.LogError("Ruler: there is no distance mark template, so no marks are laid.", this);
            return;
        }

        distanceMark.GameObject.SetActive(false);
        for (var i = 0; i < numMarks; i++)
        {
            MakeDistanceMark(Vector3.UnitZ * markSpacing * i, markSpacing * i);
        }
    }
}
