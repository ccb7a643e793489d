/*
 * Requests the impression address until a response succeeds, and answers true at that point.
 * Failed responses and exceptions both count as failed attempts, so the caller gets false rather
 * than an exception once the attempts run out.
 */
namespace Maltrove.CrossPromo;

/// <summary>Reports an impression through the ad's own impression address: three GETs at most, one right after the other.</summary>
/// <remarks>Any thread; keeps no state between impressions.</remarks>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    public const int Attempts = 3;

    /// <summary>
    /// Created with the object, so ExecuteImpression does not depend on Initialize having run.
    /// </summary>
    private readonly TargetHttpClient httpClient = new(followRedirects: true);

    public int Priority => 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        var url = adInfo.impressionTrackingUrl;
        if (string.IsNullOrEmpty(url))
        {
            return false;
        }

        // No pause separates the attempts; with the client's 30 second timeout, three that time
        // out take about 90 seconds.
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            try
            {
                // Network failures come back as a response, so they skip the catch and reach the
                // warning below.
                var response = await httpClient.GetAsync(url).ConfigureAwait(false);
                if (response.IsSuccess)
                {
                    return true;
                }
            }
#pragma warning disable CA1031 // any failure is one failed attempt
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.WarningFormat("[cp] Unexpected exception when sending impression.\n{0}", e);
            }

            Log.WarningFormat("[cp] Can't execute impression request on attempt {0} of 3.", attempt);
        }

        return false;
    }
}
