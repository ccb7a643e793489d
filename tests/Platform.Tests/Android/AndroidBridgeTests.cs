/*
 * Tests the bridge that answers Android Java calls inside the test process. A test creates an
 * engine, takes its bridge from AndroidBridge.Current, defines classes with handlers and then
 * calls them through the same AndroidJavaClass and AndroidJavaObject types that game code uses.
 * Results are checked on the returned values or on what the bridge recorded. Calls in the other
 * direction, from Java to C#, go through proxies or named messages, where the thread and the
 * moment of arrival matter as much as the values.
 */
using Engine;
using Platform.Android;

namespace Platform.Tests.Android;

public class AndroidBridgeTests
{
    /// <summary>
    /// The name has no meaning to the bridge until a test defines it, and each engine starts
    /// without it.
    /// </summary>
    private const string Wrapper = "com.maltrove.sample.Wrapper";

    [Fact]
    public void UnknownClassesAndMethods_FailAsJavaWould()
    {
        using var test = new TestEngine();
        // Defining the class without methods separates the two failures: the missing class fails
        // on construction, while this one constructs and fails only when called.
        AndroidBridge.Current.DefineClass(Wrapper);

        Assert.Contains("ClassNotFoundException", Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("com.none.Missing")).Message, StringComparison.Ordinal);
        using var wrapper = new AndroidJavaClass(Wrapper);
        Assert.Contains("NoSuchMethodError", Assert.Throws<AndroidJavaException>(() => wrapper.CallStatic("nothing")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void StaticCalls_ReachTheHandler_AndAreRecorded()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        // The handler returns a long although the caller asks for an int, so the test also covers
        // number conversion. AcceptAnyStatic lets logEvent through without a handler of its own.
        bridge.DefineClass(Wrapper).Static("add", args => (long)(int)args[0]! + (int)args[1]!).AcceptAnyStatic();

        using var wrapper = new AndroidJavaClass(Wrapper);
        Assert.Equal(5, wrapper.CallStatic<int>("add", 2, 3));
        wrapper.CallStatic("logEvent", "First_Load");

        // Calls are kept in the order made, whether a handler answered them or the catch-all did.
        Assert.Equal(["add", "logEvent"], bridge.Calls.Select(c => c.Method));
        var logged = Assert.Single(bridge.CallsTo(Wrapper, "logEvent"));
        Assert.True(logged.IsStatic);
        Assert.Equal(["First_Load"], logged.Arguments);
    }

    [Fact]
    public void TheCallRecord_KeepsOnlyTheLatestCalls()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        // With room for three, five calls numbered 0 to 4 must push out 0 and 1, the oldest.
        bridge.MaxRecordedCalls = 3;
        bridge.DefineClass(Wrapper).AcceptAnyStatic();
        using var wrapper = new AndroidJavaClass(Wrapper);

        for (var i = 0; i < 5; i++)
        {
            wrapper.CallStatic("logEvent", i);
        }

        Assert.Equal([2, 3, 4], bridge.Calls.Select(c => (int)c.Arguments[0]!));
    }

    /// <summary>
    /// The handler's own exception must not reach the caller bare: game code catches
    /// AndroidJavaException, and the cause stays available as InnerException.
    /// </summary>
    [Fact]
    public void FailuresInsideAStandIn_SurfaceAsJavaExceptions()
    {
        using var test = new TestEngine();
        AndroidBridge.Current.DefineClass(Wrapper).Static("fail", _ => throw new InvalidOperationException("broken"));
        using var wrapper = new AndroidJavaClass(Wrapper);

        var error = Assert.Throws<AndroidJavaException>(() => wrapper.CallStatic("fail"));
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void Objects_AreCalledByMethodName_ArgumentsArriveUnwrapped_AndHandlesRelease()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        var definition = bridge.DefineClass(Wrapper);
        // The instance is the Java-side object; callers get only a handle to it through
        // getInstance, while its fields live here and are changed by the handlers.
        var instance = definition.NewObject().Field("count", 0);
        definition.Static("getInstance", _ => instance);
        definition.Method("increment", (self, args) => self.Fields["count"] = (int)self.Fields["count"]! + (int)args[0]!);
        // True only if the handle passed as an argument is unwrapped to the very object it refers
        // to, since self is that Java-side object.
        definition.Method("same", (self, args) => ReferenceEquals(self, args[0]));

        using (var wrapper = new AndroidJavaClass(Wrapper))
        {
            var handle = wrapper.CallStatic<AndroidJavaObject>("getInstance");
            handle.Call("increment", 4);
            Assert.Equal(4, handle.Get<int>("count"));
            Assert.True(handle.Call<bool>("same", handle));
            // Disposed by hand instead of by a using, so that the next line can check that a
            // released handle refuses calls.
            handle.Dispose();
            Assert.Throws<ObjectDisposedException>(() => handle.Call("increment", 1));
        }

        // Both the object handle and the class wrapper are released by now; any count above zero
        // would be a leaked handle.
        Assert.Equal(0, bridge.LiveHandles);
    }

    [Fact]
    public async Task Proxies_ReceiveCallsByName_OnAWorkerThread()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        bridge.DefineClass(Wrapper).Static("fetch", args =>
        {
            // The proxy is called from within the fetch handler, as a Java library would report
            // back to a listener it was given.
            bridge.InvokeProxy((AndroidJavaProxy)args[0]!, "AdvertisingIdInfoReceived", true, "id-1", "");
            return null;
        });
        var listener = new AdvertisingIdListener();

        using (var wrapper = new AndroidJavaClass(Wrapper))
        {
            wrapper.CallStatic("fetch", listener);
        }

        // The callback is queued to another thread, so the listener's values may be read only
        // after this wait; without it the assertions would race the worker.
        await bridge.WhenCallbacksDoneAsync();
        Assert.NotEqual(Environment.CurrentManagedThreadId, listener.ThreadId);
        Assert.Equal((true, "id-1", ""), listener.Values);
    }

    [Fact]
    public void Proxies_InlineMode_RunAtOnceOnTheCallingThread()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        // Inline mode runs the method before InvokeProxy returns, which is why this test needs no
        // wait and can expect its own thread id.
        bridge.CallbackMode = AndroidCallbackMode.Inline;
        var listener = new AdvertisingIdListener();

        bridge.InvokeProxy(listener, "AdvertisingIdInfoReceived", false, "id-2", "no play services");

        Assert.Equal(Environment.CurrentManagedThreadId, listener.ThreadId);
        Assert.Equal((false, "id-2", "no play services"), listener.Values);
    }

    [Fact]
    public async Task AProxyWithoutTheMethod_IsLoggedAsAnUncaughtNativeException()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;

        // The mismatch does not throw here, because the call runs on a worker with no caller to
        // catch it; it shows up in the error log once callbacks are done.
        bridge.InvokeProxy(new AdvertisingIdListener(), "Unknown", 1);
        await bridge.WhenCallbacksDoneAsync();

        Assert.Contains(test.Engine.LogCapture!.Errors, e => e.Message.Contains("NoSuchMethodError", StringComparison.Ordinal));
    }

    [Fact]
    public void PackageManager_AnswersInstalledAppsFromTheDevice()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        bridge.Device.InstalledPackages.Add("com.facebook.katana");

        using var player = new AndroidJavaClass(AndroidBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var packages = activity.Call<AndroidJavaObject>("getPackageManager");

        // An installed package yields a launch intent and an unknown one yields null. The app's
        // own identifier counts as installed without being added to the device.
        using var installed = packages.Call<AndroidJavaObject>("getLaunchIntentForPackage", "com.facebook.katana");
        Assert.Equal("com.facebook.katana", installed.Call<string>("getPackage"));
        Assert.Null(packages.Call<AndroidJavaObject>("getLaunchIntentForPackage", "com.facebook.orca"));
        Assert.NotNull(packages.Call<AndroidJavaObject>("getLaunchIntentForPackage", test.Engine.Options.AppIdentifier));
        // Unlike the launch intent lookup, getPackageInfo reports a missing package by throwing,
        // so callers need a catch and not a null check.
        Assert.Throws<AndroidJavaException>(() => packages.Call<AndroidJavaObject>("getPackageInfo", "com.facebook.orca", 0));
    }

    [Fact]
    public void Activity_StartsIntents()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;

        using var activity = bridge.CurrentActivity();
        using var settings = new AndroidJavaClass("android.provider.Settings");
        // The action text is read from the Settings class and handed to the intent's constructor,
        // so the recorded activity proves the whole chain of constant, intent and start.
        using var intent = new AndroidJavaObject("android.content.Intent", settings.GetStatic<string>("ACTION_WIFI_SETTINGS"));
        activity.Call("startActivity", intent);

        Assert.Equal("android.settings.WIFI_SETTINGS", Assert.Single(bridge.StartedActivities).Fields["action"]);
    }

    [Fact]
    public void DisplayMetrics_AreFilledFromTheDevice()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        bridge.Device.WidthPixels = 1600;
        bridge.Device.HeightPixels = 2560;
        bridge.Device.Xdpi = 320;
        bridge.Device.Ydpi = 320;

        using var activity = bridge.CurrentActivity();
        using var windows = activity.Call<AndroidJavaObject>("getWindowManager");
        using var display = windows.Call<AndroidJavaObject>("getDefaultDisplay");
        using var metrics = new AndroidJavaObject("android.util.DisplayMetrics");
        // Metrics start at zero and are filled only by getMetrics, which writes into the object
        // passed to it instead of returning one.
        Assert.Equal(0, metrics.Get<int>("widthPixels"));
        display.Call("getMetrics", metrics);

        // Screen diagonal in inches: 2560 / 320 is 8 high, 1600 / 320 is 5 wide, and the root of
        // 64 + 25 is about 9.43.
        var inches = Math.Sqrt(Math.Pow(metrics.Get<int>("heightPixels") / metrics.Get<float>("ydpi"), 2) + Math.Pow(metrics.Get<int>("widthPixels") / metrics.Get<float>("xdpi"), 2));
        Assert.Equal(9.43, inches, 2);
    }

    [Theory]
    [InlineData("de", "AT", "de_AT")]
    [InlineData("en", "", "en")]
    public void DefaultLocale_ComesFromTheDevice(string language, string country, string text)
    {
        using var test = new TestEngine();
        // Set before getDefault is called, so the locale is built from these values; de and AT are
        // joined to de_AT.
        AndroidBridge.Current.Device.Language = language;
        AndroidBridge.Current.Device.Country = country;

        using var locales = new AndroidJavaClass("java.util.Locale");
        using var locale = locales.CallStatic<AndroidJavaObject>("getDefault");

        Assert.Equal(language, locale.Call<string>("getLanguage"));
        Assert.Equal(country, locale.Call<string>("getCountry"));
        Assert.Equal(text, locale.Call<string>("toString"));
    }

    [Fact]
    public void Lists_FromNativeCode_AreReadBySizeAndGet()
    {
        using var test = new TestEngine();
        var bridge = AndroidBridge.Current;
        // The entry's class is not defined on the bridge, yet its fields can be read through a
        // handle, so returned data needs no class definition.
        var entry = new JavaObject("com.sample.Entry", null).Field("key", "CORE_CONFIG_DIFF").Field("value", "{}");
        bridge.DefineClass(Wrapper).Static("getConfigEntries", _ => bridge.NewList([entry]));

        using var wrapper = new AndroidJavaClass(Wrapper);
        using var list = wrapper.CallStatic<AndroidJavaObject>("getConfigEntries");
        // A Java list arrives as a plain object handle, not a C# collection, so it is read with
        // size and a zero-based get, and each element is a handle to dispose.
        Assert.Equal(1, list.Call<int>("size"));
        using var first = list.Call<AndroidJavaObject>("get", 0);

        Assert.Equal("CORE_CONFIG_DIFF", first.Get<string>("key"));
        Assert.Equal("{}", first.Get<string>("value"));
    }

    /// <summary>
    /// The listener declares neither method; the proxy base class answers both, which Java
    /// collections rely on when they hold a listener. No engine is needed, because Invoke is called
    /// directly.
    /// </summary>
    [Fact]
    public void Proxies_AnswerJavaObjectMethods()
    {
        var listener = new AdvertisingIdListener();
        Assert.Equal(listener.GetHashCode(), listener.Invoke("hashCode", []));
        Assert.Equal(true, listener.Invoke("equals", [listener]));
    }

    [Fact]
    public void Bundles_KeepWhatIsPut()
    {
        using var test = new TestEngine();
        using var bundle = new AndroidJavaObject("android.os.Bundle");
        bundle.Call("putInt", "a", 1);
        bundle.Call("putDouble", "b", 2.5);
        // A null value still takes up its key, hence the size of 3.
        bundle.Call("putString", "c", null);

        Assert.Equal(3, bundle.Call<int>("size"));
        Assert.Equal(2.5, bundle.Native.Fields["b"]);
        // The filter leaves out the size call, which the bridge records as well.
        Assert.Equal(["putInt", "putDouble", "putString"], AndroidBridge.Current.Calls.Where(c => c.Method.StartsWith("put", StringComparison.Ordinal)).Select(c => c.Method));
    }

    [Fact]
    public async Task Messages_ReachTheNamedObject_OnTheMainThreadNextFrame()
    {
        using var test = new TestEngine();
        test.Engine.Step(1 / 60.0);
        var receiver = new GameObject("core_default_pp_tos_view").AddComponent<PopupReceiver>();
        var bridge = AndroidBridge.Current;

        // Sending from a worker imitates a native callback. The message only waits in a queue, so
        // the receiver is still empty until the next step delivers it.
        await Task.Run(() => bridge.SendMessage("core_default_pp_tos_view", "NativePopupClosed", "closed"));
        Assert.Null(receiver.Message);
        test.Engine.Step(1 / 60.0);

        Assert.Equal("closed", receiver.Message);
        Assert.True(receiver.OnMainThread);
    }

    [Fact]
    public void Messages_ToAMissingObject_AreLogged()
    {
        using var test = new TestEngine();
        AndroidBridge.Current.SendMessage("nobody", "NativePopupClosed", "");
        // The target is looked up on delivery, so the step is needed before the warning can be
        // expected; sending itself does not fail.
        test.Engine.Step(1 / 60.0);

        Assert.Contains(test.Engine.LogCapture!.Messages(LogLevel.Warning), m => m.Contains("nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void EachEngine_HasItsOwnBridge()
    {
        using var first = new TestEngine();
        var bridge = AndroidBridge.Current;
        bridge.DefineClass(Wrapper);
        // The second engine is created while the first is still alive, so the test shows that
        // Current moves to the newest engine and that class definitions do not carry over.
        using var second = new TestEngine();

        Assert.NotSame(bridge, AndroidBridge.Current);
        Assert.False(AndroidBridge.Current.IsDefined(Wrapper));
    }

    private sealed class AdvertisingIdListener() : AndroidJavaProxy("com.maltrove.gaid.AdvertisingIdListener")
    {
        public int ThreadId { get; private set; }

        public (bool, string, string) Values { get; private set; }

        /// <summary>
        /// Found by its name and arguments when the bridge invokes the proxy, so renaming it or
        /// changing its parameters breaks the callback without a compile error.
        /// </summary>
        public void AdvertisingIdInfoReceived(bool limited, string id, string error)
        {
            ThreadId = Environment.CurrentManagedThreadId;
            Values = (limited, id, error);
        }
    }

    private sealed class PopupReceiver : Behaviour
    {
        public string? Message { get; private set; }

        public bool OnMainThread { get; private set; }

        public void NativePopupClosed(string message)
        {
            Message = message;
            // Sampled inside the handler, since only there does it tell which thread delivered the
            // message.
            OnMainThread = MainThread.IsMainThread;
        }
    }
}
