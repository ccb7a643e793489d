/*
 * Registers a small Android system on a bridge, with handlers that read the device when they are
 * called, so later changes to its properties show up. A program starts from the activity in the
 * player class's currentActivity field, gets its package and window managers from it, and passes
 * intents back through startActivity, which hands them to the bridge. Objects keep their state in
 * Fields, and classes are defined before the handlers that create their instances. Register also
 * adds the stream classes, so one call sets up both groups.
 */
using System.Globalization;

namespace Platform.Android;

/// <summary>
/// The parts of the Android system the program calls, answered from <see cref="AndroidDevice"/>: the activity
/// and its package manager, window manager and display, intents and URIs, display metrics, the default locale
/// and bundles.
/// </summary>
internal static class AndroidSystemClasses
{
    public const string Activity = "android.app.Activity";
    public const string PackageManager = "android.content.pm.PackageManager";
    public const string Intent = "android.content.Intent";
    /// <summary>
    /// Within this class the simple name Uri means this string, not System.Uri.
    /// </summary>
    public const string Uri = "android.net.Uri";
    public const string DisplayMetrics = "android.util.DisplayMetrics";
    public const string WindowManager = "android.view.WindowManager";
    public const string Display = "android.view.Display";
    public const string Locale = "java.util.Locale";
    public const string Bundle = "android.os.Bundle";
    public const string Settings = "android.provider.Settings";
    public const string ArrayList = "java.util.ArrayList";

    /// <summary>Defines the system classes on a new bridge and returns its activity.</summary>
    public static JavaObject Register(AndroidBridge bridge)
    {
        var device = bridge.Device;

        // Whole-number metrics start as a boxed int and the others as a boxed float, so a read
        // before getMetrics already finds a value of the matching type.
        bridge.DefineClass(DisplayMetrics).Constructor((self, _) =>
        {
            foreach (var field in (string[])["widthPixels", "heightPixels", "densityDpi"])
            {
                self.Fields[field] = 0;
            }

            foreach (var field in (string[])["xdpi", "ydpi", "density"])
            {
                self.Fields[field] = 0f;
            }
        });
        var display = bridge.DefineClass(Display)
            .Method("getMetrics", (_, args) => FillMetrics(args, device))
            .Method("getRealMetrics", (_, args) => FillMetrics(args, device))
            .Method("getWidth", (_, _) => device.WidthPixels)
            .Method("getHeight", (_, _) => device.HeightPixels);
        var windowManager = bridge.DefineClass(WindowManager).Method("getDefaultDisplay", (_, _) => display.NewObject());

        // The definition is kept in a local because getLaunchIntentForPackage makes intents from
        // it. The setters return the intent itself through Set, so calls can be chained.
        var intent = bridge.DefineClass(Intent)
            .StaticField("ACTION_VIEW", "android.intent.action.VIEW")
            .StaticField("ACTION_MAIN", "android.intent.action.MAIN")
            .StaticField("FLAG_ACTIVITY_NEW_TASK", 0x10000000)
            .Constructor((self, args) =>
            {
                // The constructor serves zero, one or two arguments: a missing action or data
                // becomes null, and so does an action that is not a string.
                self.Fields["action"] = args.Length > 0 ? args[0] as string : null;
                self.Fields["data"] = args.Length > 1 ? args[1] : null;
                self.Fields["flags"] = 0;
            })
            .Method("setAction", (self, args) => Set(self, "action", args[0]))
            .Method("getAction", (self, _) => self.Fields.GetValueOrDefault("action"))
            .Method("setData", (self, args) => Set(self, "data", args[0]))
            .Method("getData", (self, _) => self.Fields.GetValueOrDefault("data"))
            .Method("setPackage", (self, args) => Set(self, "package", args[0]))
            .Method("getPackage", (self, _) => self.Fields.GetValueOrDefault("package"))
            .Method("addFlags", (self, args) => Set(self, "flags", (int)(self.Fields.GetValueOrDefault("flags") ?? 0) | Convert.ToInt32(args[0], CultureInfo.InvariantCulture)))
            .Method("setFlags", (self, args) => Set(self, "flags", Convert.ToInt32(args[0], CultureInfo.InvariantCulture)))
            .Method("putExtra", (self, args) => Set(self, "extra:" + args[0], args[1]))
            .Method("getStringExtra", (self, args) => self.Fields.GetValueOrDefault("extra:" + args[0]) as string);

        bridge.DefineClass(Uri).Static("parse", args =>
        {
            // The object has no class definition behind it, so toString is the only method it
            // answers; another name ends in NoSuchMethodError.
            var uri = new JavaObject(Uri, null).Field("text", args[0]);
            return uri.Method("toString", _ => uri.Fields["text"]);
        });

        bridge.DefineClass(ArrayList)
            .Constructor((self, _) => self.Fields["items"] = new List<object?>())
            .Method("add", (self, args) =>
            {
                Items(self).Add(args[0]);
                return true;
            })
            .Method("get", (self, args) => Items(self)[Convert.ToInt32(args[0], CultureInfo.InvariantCulture)])
            .Method("size", (self, _) => Items(self).Count)
            .Method("isEmpty", (self, _) => Items(self).Count == 0);

        bridge.DefineClass(Settings).StaticField("ACTION_WIFI_SETTINGS", "android.settings.WIFI_SETTINGS");

        var packageManager = bridge.DefineClass(PackageManager)
            .Method("getLaunchIntentForPackage", (_, args) =>
            {
                // A null, non-string or uninstalled package gives null here, while getPackageInfo
                // throws NameNotFoundException for the same input. Callers can test for an
                // installed app either way, so keep the two different.
                if (args[0] is not string package || !device.IsInstalled(package))
                {
                    return null;
                }

                // NewObject skips the Intent constructor, so the fields are filled by hand. "data"
                // stays absent, which getData reads as null.
                var launch = intent.NewObject();
                launch.Fields["action"] = "android.intent.action.MAIN";
                launch.Fields["package"] = package;
                launch.Fields["flags"] = 0;
                return launch;
            })
            .Method("getPackageInfo", (_, args) =>
                args[0] is string package && device.IsInstalled(package)
                    ? new JavaObject("android.content.pm.PackageInfo", null).Field("packageName", package)
                    : throw new AndroidJavaException($"android.content.pm.PackageManager$NameNotFoundException: {args[0]}"));

        bridge.DefineClass(Locale).Static("getDefault", _ =>
        {
            var locale = new JavaObject(Locale, null);
            return locale
                .Method("getLanguage", _ => device.Language)
                .Method("getCountry", _ => device.Country)
                .Method("toString", _ => string.IsNullOrEmpty(device.Country) ? device.Language : $"{device.Language}_{device.Country}");
        });

        // A bundle's Fields dictionary is its key store, so size counts the keys directly. Do not
        // keep internal values in these fields, or they would show up as entries. The put methods
        // share one handler and store the value as it comes; getString gives null for a value of
        // another type.
        bridge.DefineClass(Bundle)
            .Method("putString", Put)
            .Method("putInt", Put)
            .Method("putLong", Put)
            .Method("putFloat", Put)
            .Method("putDouble", Put)
            .Method("putBoolean", Put)
            .Method("get", (self, args) => self.Fields.GetValueOrDefault((string)args[0]!))
            .Method("getString", (self, args) => self.Fields.GetValueOrDefault((string)args[0]!) as string)
            .Method("containsKey", (self, args) => self.Fields.ContainsKey((string)args[0]!))
            .Method("size", (self, _) => self.Fields.Count);

        var activityClass = bridge.DefineClass(Activity);
        // The activity is created before its class has methods. This works because JavaObject
        // looks shared methods up in the definition at each call, not when the object is made.
        var activity = activityClass.NewObject();
        // One package manager is shared by all getPackageManager calls, while getWindowManager
        // makes a new object each time.
        var manager = packageManager.NewObject();
        activityClass
            .Method("getPackageManager", (_, _) => manager)
            .Method("getPackageName", (_, _) => device.PackageName)
            .Method("getPackageCodePath", (_, _) => device.PackageCodePath)
            .Method("getWindowManager", (_, _) => windowManager.NewObject())
            .Method("getApplicationContext", (self, _) => self)
            .Method("startActivity", (_, args) =>
            {
                bridge.ActivityStarted(args[0] as JavaObject ?? throw new AndroidJavaException("java.lang.NullPointerException: startActivity without an intent"));
                return null;
            });

        // The program and the caller of Register get the same activity object, so a field or
        // method added to the returned one is seen by the program too.
        bridge.DefineClass(AndroidBridge.PlayerClassName).StaticField("currentActivity", activity);
        AndroidStreamClasses.Register(bridge);
        return activity;
    }

    /// <summary>
    /// Returns the live list, not a copy, so changes made through it alter the Java list.
    /// </summary>
    internal static List<object?> Items(JavaObject list) => (List<object?>)list.Fields["items"]!;

    private static object? Put(JavaObject bundle, object?[] args)
    {
        bundle.Fields[(string)args[0]!] = args[1];
        return null;
    }

    private static JavaObject Set(JavaObject self, string field, object? value)
    {
        self.Fields[field] = value;
        return self;
    }

    /// <summary>
    /// Writes into the metrics object the caller passed, as the Java method does, and returns null
    /// because that method is void. The field names must match those the DisplayMetrics constructor
    /// sets up.
    /// </summary>
    private static object? FillMetrics(object?[] args, AndroidDevice device)
    {
        var metrics = args[0] as JavaObject ?? throw new AndroidJavaException("java.lang.NullPointerException: getMetrics without metrics");
        metrics.Fields["widthPixels"] = device.WidthPixels;
        metrics.Fields["heightPixels"] = device.HeightPixels;
        metrics.Fields["xdpi"] = device.Xdpi;
        metrics.Fields["ydpi"] = device.Ydpi;
        metrics.Fields["density"] = device.Density;
        metrics.Fields["densityDpi"] = device.DensityDpi;
        return null;
    }
}
