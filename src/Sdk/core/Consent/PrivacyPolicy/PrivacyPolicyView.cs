/*
 * Opens the native popup through static Java calls and turns its closing message into a finished
 * task. Show sets pending, subscribes to the proxy object and then opens the popup. The message
 * reaches PrivacyPolicyViewController, whose PopupClosed event runs OnPopupClosed; that removes
 * the proxy and completes the task, after which Show clears pending and returns the granted
 * states.
 */
using Maltrove.Native;
using Maltrove.Utility;
using Platform.Android;

namespace Maltrove.Consent;

/// <summary>
/// The consent view of the native privacy popup. The popup cannot be refused: once it closes, every type it was
/// asked for is Granted.
/// </summary>
/// <remarks>Main thread; the popup's closing message arrives there.</remarks>
public sealed class PrivacyPolicyView : IConsentView
{
    public const string ProxyObjectName = "core_default_pp_tos_view";
    public const string NativeClassName = "com.tavrin.privacy.PrivacyPopup";
    public const string AlreadyShowingError = "Can't show multiple consent screens at once";
    public const string NoMetadataError = "Application metadata service is missing.";

    private TaskCompletionSource? pending;

    public ConsentType SupportedConsentTypes => ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    public async Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        // A task still pending means this view's popup is open, so a second call gets an error
        // result and leaves the first one waiting.
        if (pending is not null)
        {
            return new ConsentViewResult(AlreadyShowingError);
        }

        var metadata = Core.GetService<IApplicationMetadataService>();
        if (metadata is null)
        {
            Log.Error(NoMetadataError);
            return new ConsentViewResult(NoMetadataError);
        }

        var engine = Engine.GameEngine.Current;
        var popup = new TaskCompletionSource();
        pending = popup;
        // Subscribed before the popup opens, so the receiver already exists under the name when
        // the closing message is sent.
        NativeProxyUtility.GetOrAddNativeProxy<PrivacyPolicyViewController>(ProxyObjectName).PopupClosed += OnPopupClosed;
        var privacy = metadata.GetPrivacyPolicyUrl();
        var terms = metadata.GetTermsOfServiceUrl();
        var section = Core.Config.GetDeserializedPropertyTree<PrivacyPolicyViewConfigNode>(PrivacyPolicyViewConfigNode.ConfigKey)!;
        using (var native = new AndroidJavaClass(NativeClassName))
        {
            native.CallStatic("ConfigureTosAndPrivacyPolicyPopup", section.pauseAppWhenDisplayingPopup);
            var texts = Texts(section);
            // The arguments go by position and the texts and addresses are all strings, so a swap
            // would still compile: five texts, then terms before privacy, then the cancel message.
            native.CallStatic("ShowTosAndPrivacyPolicyPopup", texts[0], texts[1], texts[2], texts[3], texts[4], terms, privacy, texts[5]);
        }

        await ThreadUtility.OnMainThread(popup.Task, engine);
        pending = null;
        // Each asked state is copied with a new status, so the caller's list keeps its old values;
        // asking for two types returns two Granted states.
        return new ConsentViewResult(states.Select(static s => s with { ConsentStatus = ConsentStatus.Granted }));
    }

    /// <summary>Title, content, terms label, privacy label, accept label, cancel message.</summary>
    private static string[] Texts(PrivacyPolicyViewConfigNode section)
    {
        var localization = Core.GetService<ILocalizationService>();
        // The configured texts serve both when localisation is switched off and when its service
        // is missing; only the second case is logged as an error.
        if (localization is null || !section.useLocalizationModule)
        {
            if (section.useLocalizationModule)
            {
                Log.Error("There is no Localization module in the project. Check your Privacy Policy View Config Node.");
            }

            return [section.popupTitleText, section.popupContentText, section.termsOfServiceButtonLabelText, section.privacyPolicyButtonLabelText, section.acknowledgeButtonLabelText, section.cancelMessageText];
        }

        // The keys stand in the same order as the texts above, because Show picks the results by
        // index.
        return [.. new[] { section.popupTitleKey, section.popupContentKey, section.termsOfServiceButtonLabelKey, section.privacyPolicyButtonLabelKey, section.acknowledgeButtonLabelKey, section.cancelMessageKey }.Select(localization.GetString)];
    }

    private void OnPopupClosed()
    {
        var receiver = NativeProxyUtility.GetNativeProxy<PrivacyPolicyViewController>(ProxyObjectName);
        if (receiver != null)
        {
            receiver.PopupClosed -= OnPopupClosed;
        }

        NativeProxyUtility.RemoveNativeProxy<PrivacyPolicyViewController>(ProxyObjectName);
        // TrySetResult does nothing on a task that is already complete, so a repeated call here
        // does not throw.
        pending?.TrySetResult();
    }
}
