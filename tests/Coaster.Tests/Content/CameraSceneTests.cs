/*
 * Follows the camera scene for 120 frames and checks that the cart has moved, that the camera
 * trails it and that the track has meshes.
 */
using System.Numerics;
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content;

public class CameraSceneTests
{
    [Fact]
    public void TheFollowCamera_TrailsTheCartAlongTheGeneratedTrack()
    {
        using var test = new SceneHarness(CameraScene.Name);

        test.StepFrames(120);

        var cart = GameObject.Find("Cart")!.Transform;
        var camera = Camera.Main!;
        var track = GameObject.Find("Track")!.GetComponent<SplineMeshGenerator>()!;
        Assert.True(cart.Position.Z > 5f, $"cart at {cart.Position}");
        var toCart = cart.Position - camera.Transform.Position;
        Assert.InRange(toCart.Length(), 5f, 12f);
        // The dot product of two unit vectors is the cosine of their angle, so 0.8 keeps the cart
        // within about 37 degrees of the view's centre.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCart), camera.Transform.Forward) > 0.8f, "the cart is in front of the camera");
        Assert.True(camera.FieldOfView > 55f, "the wide preset eases the field of view out");
        Assert.True(track.RailMesh!.VertexCount > 0 && track.SpacerMesh!.VertexCount > 0 && track.PoleMesh!.VertexCount > 0);
        Assert.Empty(test.Errors);
    }
}
