/// <summary>The store-review request of the other phone platform; it does nothing on this one.</summary>
public static class IOSReviewController
{
    public static void RequestReview()
    {
    }

    public static void _RequestReview()
    {
    }
}
