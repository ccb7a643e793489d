namespace Platform.Android;

/// <summary>The phone the bridge pretends to be: installed apps, screen, locale and package name. Settable per engine.</summary>
public sealed class AndroidDevice
{
    /// <summary>Packages that have a launch intent (installed apps). The app's own package is always installed.</summary>
    public HashSet<string> InstalledPackages { get; } = new(StringComparer.Ordinal);

    public string PackageName { get; set; } = "com.tavrin.coaster";

    /// <summary>Where the app's package file lies on the phone; the packed assets are read as "jar:file://{this}!/assets/...".</summary>
    public string PackageCodePath
    {
        get => packageCodePath ?? $"/data/app/{PackageName}/base.apk";
        set => packageCodePath = value;
    }

    private string? packageCodePath;

    public int WidthPixels { get; set; } = 1080;

    public int HeightPixels { get; set; } = 2340;

    public float Xdpi { get; set; } = 409.4f;

    public float Ydpi { get; set; } = 409.4f;

    public float Density { get; set; } = 2.625f;

    public int DensityDpi { get; set; } = 420;

    /// <summary>ISO 639 language of the default locale, lower case.</summary>
    public string Language { get; set; } = "en";

    /// <summary>ISO 3166 country of the default locale, upper case; may be empty.</summary>
    public string Country { get; set; } = "US";

    public bool IsInstalled(string package) => package == PackageName || InstalledPackages.Contains(package);
}
