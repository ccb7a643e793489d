namespace Maltrove;

/// <summary>A basic service; the configuration's "servicesFacade/servicesConfig/localizationServiceType" names its implementation.</summary>
[ServiceTypeKey(CoreServiceKeys.ServicesConfigPath + "localizationServiceType", "Maltrove.Localization.LocalizationService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILocalizationService : ICoreService
{
    /// <summary>The text of <paramref name="key"/> in the player's language.</summary>
    string GetString(string key);
}
