namespace Maltrove.Assets;

/// <summary>An asset request that reports its progress and its end to handlers taking the request as <typeparamref name="TRequest"/>.</summary>
public abstract class ReportingAssetRequest<TRequest> : AssetRequest
    where TRequest : class, IAssetRequest
{
    private float progress;

    public event Action<TRequest>? ProgressUpdated;

    public event Action<TRequest>? Finished;

    public override float Progress
    {
        get => progress;
        set
        {
            progress = value;
            ProgressUpdated?.Invoke(Self);
        }
    }

    private TRequest Self => (TRequest)(IAssetRequest)this;

    public override bool Finish(bool success)
    {
        if (!base.Finish(success))
        {
            return false;
        }

        Finished?.Invoke(Self);
        return true;
    }

    protected override void OnCancelled() => Finished?.Invoke(Self);
}
