namespace Maltrove.Assets;

/// <summary>
/// One load of a resource: idle, then downloading, then loading, then idle and done. It finishes once: a result that
/// arrives after it finished (the failure of a cancelled download) is ignored.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class AssetRequest : IAssetRequest
{
    public const string UnknownErrorText = "Unknown texture request error.";

    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public virtual AssetRequestState State { get; set; }

    public virtual bool IsDone { get; protected set; }

    public virtual bool IsSuccessful { get; protected set; }

    public virtual string? Error { get; set; }

    public virtual int StatusCode { get; set; }

    public virtual float Progress { get; set; }

    /// <summary>Ends the request; false when it had ended already.</summary>
    public virtual bool Finish(bool success)
    {
        if (IsDone)
        {
            return false;
        }

        if (success)
        {
            IsSuccessful = true;
            Log.Info("Asset request has been completed.");
        }
        else
        {
            IsSuccessful = false;
            if (string.IsNullOrEmpty(Error))
            {
                Error = UnknownErrorText;
                StatusCode = AssetsRequestStatusCode.UnknownError;
                Log.Error("Asset request finished with an unknown error.");
            }
            else
            {
                Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
            }
        }

        Progress = 1;
        IsDone = true;
        State = AssetRequestState.Idle;
        return true;
    }

    /// <summary>Cancels the running download; the request ends at once as closed by the client (499).</summary>
    public virtual void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return;
        }

        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        Error = AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.ClientClosedRequest);
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Progress = 1;
        IsDone = true;
        State = AssetRequestState.Idle;
        OnCancelled();
    }

    /// <summary>After a cancel has ended the request.</summary>
    protected virtual void OnCancelled()
    {
    }
}
