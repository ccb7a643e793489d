/// <summary>The store-review request of the other phone platform; it does nothing on this one.</summary>
public static class IOSReviewController
{
    public static void RequestReview()
    {
    }

#pragma warning disable CA1707, IDE1006 // the native bridge's own spelling
    public static void _RequestReview()
#pragma warning restore CA1707, IDE1006
    {
    }
}
