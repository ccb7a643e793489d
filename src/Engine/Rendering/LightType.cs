/*
 * The kinds of light; a new Light starts as Directional.
 */
namespace Engine;

public enum LightType
{
    Directional = 0,
    Point = 1,
}
