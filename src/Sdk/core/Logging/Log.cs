/*
 * Gives the SDK one static entry point for logging and for querying or changing the logger behind
 * it. The logging methods differ only in severity and in how the message is supplied, and they all
 * end in Write, which takes a state value and a function that turns it into text. Write asks the
 * current engine's Holder for its logger and passes the message to Dispatch, or writes to the
 * engine console when the Holder answers null. The configuration and query members go through the
 * same Holder, so calling one of them can also be what builds the logger. The state shared between
 * threads is the Holder's logger and builder fields, guarded by its gate.
 */
using System.Runtime.CompilerServices;
using Engine;
using Maltrove.FilteredLogger;
using Maltrove.FilteredLogger.Config;
using Maltrove.Utility;

namespace Maltrove;

/// <summary>
/// The SDK's log. Every message passes the filtered logger, which sends it, unchanged, to each output that accepts its
/// severity, priority and category. Builders and format forms cost nothing when no output takes the message.
/// </summary>
/// <remarks>
/// Any thread may log. The logger is made on first use, one per engine. Its methods are never inlined, so the first
/// frame outside them is the caller whose namespace, type and method name the message's categories.
/// </remarks>
public static class Log
{
    /// <summary>
    /// Making a Holder does not make a logger: the factory ignores its argument and returns an
    /// empty Holder, and the logger is built only when Get is first called.
    /// </summary>
    private static readonly EngineShared<Holder> Holders = new(static _ => new Holder());

    /// <summary>True once the logger exists and is not being built.</summary>
    public static bool IsCreated => Holders.Value.Created is not null;

    /// <summary>
    /// Both accessors go through Logger, so even reading this property can build the logger and run
    /// its loaders. A value set here lasts until a loader reports a changed configuration, because
    /// the logger then works the flag out again from its loaders.
    /// </summary>
    public static bool AutogenerateCategories
    {
        // False is the answer to a loader that asks while the logger is being built on its own
        // thread.
        get => Logger?.AutogenerateCategories ?? false;
        set
        {
            // While this thread is building the logger there is nothing to set, and the value is
            // dropped. The logger's constructor assigns the flag itself as its last step.
            if (Logger is { } logger)
            {
                logger.AutogenerateCategories = value;
            }
        }
    }

    /// <summary>The current engine's logger, built on first use; nothing while it is being built.</summary>
    public static Logger? Logger => Holders.Value.Get();

    /// <summary>
    /// Does nothing when called on the thread that is building the logger, so a loader must hand
    /// over its configuration through Load. Adding the same object twice logs a warning and leaves
    /// the list as it was.
    /// </summary>
    public static void AddConfig(ILoggerOutputConfig config) => Logger?.AddConfig(config);

    /// <summary>
    /// The configuration is matched by reference, so pass the object that was added; an equal copy
    /// removes nothing. Removing the last configuration that disabled the built-in output brings
    /// that output back.
    /// </summary>
    public static void RemoveConfig(ILoggerOutputConfig config) => Logger?.RemoveConfig(config);

    /// <summary>
    /// The null configuration stands for the logger's default output: the first one that replaces
    /// the built-in output, or else the built-in one.
    /// </summary>
    public static bool CanDisplayLog(Severity severity) => CanDisplayLog(null, Logger.DefaultPriority, severity);

    /// <summary>
    /// Asks the default output only, so false here does not mean that the other outputs would
    /// reject the message too.
    /// </summary>
    public static bool CanDisplayLog(uint priority, Severity severity) => CanDisplayLog(null, priority, severity);

    /// <summary>
    /// A configuration passed here is tested directly, without a check that it is still in the
    /// logger's list.
    /// </summary>
    public static bool CanDisplayLog(Logger.OutputConfiguration? outputConfig, Severity severity) => CanDisplayLog(outputConfig, Logger.DefaultPriority, severity);

    /// <summary>
    /// The test runs with no categories, so category rules are passed over and the severity mask
    /// alone decides. A true answer can therefore differ from a real message's fate: a rule for the
    /// caller's namespace may still reject it. While the logger is being built the answer is true,
    /// in keeping with Write, which then sends lines to the engine console unfiltered.
    /// </summary>
    public static bool CanDisplayLog(Logger.OutputConfiguration? outputConfig, uint priority, Severity severity) =>
        Logger?.CanDisplayLog(outputConfig, priority, severity) ?? true;

    /// <summary>
    /// The object travels as it is, and making a string of it is left to the output; ConsoleOutput,
    /// for one, calls ToString. A null message becomes the text "Null" in Dispatch. The static
    /// lambda captures nothing, so passing it creates no closure per call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message) => Write(Severity.Info, Logger.DefaultPriority, null, message, static m => m);

    /// <summary>
    /// The context plays no part in filtering. It only selects which Log overload of the output is
    /// called, and a null context gives the same result as the overload without one.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message, EngineObject? context) => Write(Severity.Info, Logger.DefaultPriority, context, message, static m => m);

    /// <summary>
    /// Priority counts only where an output has a rule matching one of the caller's categories.
    /// With a minimumPriority of 3, priority 2 is rejected and 3 passes, while an output without a
    /// matching rule takes both.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message, uint priority) => Write(Severity.Info, priority, null, message, static m => m);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(object message, uint priority, EngineObject? context) => Write(Severity.Info, priority, context, message, static m => m);

    /// <summary>
    /// The builder runs on the calling thread, after the first output has accepted the message, and
    /// its result is reused for the other outputs. It may not run at all, so it must not do work
    /// the program depends on. A null result is logged as "Null".
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> message) => Write(Severity.Info, Logger.DefaultPriority, null, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> message, EngineObject? context) => Write(Severity.Info, Logger.DefaultPriority, context, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> message, uint priority) => Write(Severity.Info, priority, null, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(Func<string> message, uint priority, EngineObject? context) => Write(Severity.Info, priority, context, message, static m => m());

    /// <summary>
    /// The number before the arguments is how many of them were supplied, and it must match the
    /// overload. The text is made late by GetMessage, but a value-type argument is boxed at the
    /// call, before any filtering.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, object? arg0) => Write(Severity.Info, Logger.DefaultPriority, null, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, object? arg0, object? arg1) => Write(Severity.Info, Logger.DefaultPriority, null, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Info, Logger.DefaultPriority, null, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    /// <summary>
    /// Takes four or more arguments, none at all, or an array the caller already has. An object[]
    /// or string[] passed alone is spread over the placeholders, whereas an int[] binds to the
    /// one-argument overload as a single value. In the expanded form the caller allocates the array
    /// even if no output takes the message.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(string format, params object?[] args) => Write(Severity.Info, Logger.DefaultPriority, null, new MessageArgs(format, args), static m => m.GetMessage());

    /// <summary>
    /// In the format forms the priority comes before the format string, so a leading number is read
    /// as the priority and not as an argument. An int constant converts to uint, but an int
    /// variable needs a cast.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, object? arg0) => Write(Severity.Info, priority, null, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, object? arg0, object? arg1) => Write(Severity.Info, priority, null, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Info, priority, null, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, string format, params object?[] args) => Write(Severity.Info, priority, null, new MessageArgs(format, args), static m => m.GetMessage());

    /// <summary>
    /// The context stands before the format here, unlike in the plain message forms where it comes
    /// last, because the tail of the parameter list belongs to the format arguments.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, object? arg0) => Write(Severity.Info, Logger.DefaultPriority, context, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, object? arg0, object? arg1) => Write(Severity.Info, Logger.DefaultPriority, context, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Info, Logger.DefaultPriority, context, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(EngineObject? context, string format, params object?[] args) => Write(Severity.Info, Logger.DefaultPriority, context, new MessageArgs(format, args), static m => m.GetMessage());

    /// <summary>
    /// When both are given the order is priority, context, format, and the same order holds for
    /// warnings and errors.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg0) => Write(Severity.Info, priority, context, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg0, object? arg1) => Write(Severity.Info, priority, context, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Info, priority, context, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void InfoFormat(uint priority, EngineObject? context, string format, params object?[] args) => Write(Severity.Info, priority, context, new MessageArgs(format, args), static m => m.GetMessage());

    /// <summary>
    /// The logger itself calls this for configurations loaded twice and for duplicate categories.
    /// During construction such a warning takes the engine console path in Write. Later it is
    /// dispatched normally, with categories taken from the code that called into the logger, and it
    /// goes out before the new configuration is published, so that configuration does not receive
    /// it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message) => Write(Severity.Warning, Logger.DefaultPriority, null, message, static m => m);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message, EngineObject? context) => Write(Severity.Warning, Logger.DefaultPriority, context, message, static m => m);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message, uint priority) => Write(Severity.Warning, priority, null, message, static m => m);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(object message, uint priority, EngineObject? context) => Write(Severity.Warning, priority, context, message, static m => m);

    /// <summary>
    /// A lambda that captures local variables still allocates its closure at the call, even when
    /// the message is rejected; only the work inside the lambda is saved.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> message) => Write(Severity.Warning, Logger.DefaultPriority, null, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> message, EngineObject? context) => Write(Severity.Warning, Logger.DefaultPriority, context, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> message, uint priority) => Write(Severity.Warning, priority, null, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(Func<string> message, uint priority, EngineObject? context) => Write(Severity.Warning, priority, context, message, static m => m());

    /// <summary>
    /// GetMessage reads the arguments when the first output accepts the message, which is within
    /// this call, so the arguments are not kept for a later thread.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, object? arg0) => Write(Severity.Warning, Logger.DefaultPriority, null, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, object? arg0, object? arg1) => Write(Severity.Warning, Logger.DefaultPriority, null, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Warning, Logger.DefaultPriority, null, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(string format, params object?[] args) => Write(Severity.Warning, Logger.DefaultPriority, null, new MessageArgs(format, args), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, object? arg0) => Write(Severity.Warning, priority, null, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, object? arg0, object? arg1) => Write(Severity.Warning, priority, null, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Warning, priority, null, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, string format, params object?[] args) => Write(Severity.Warning, priority, null, new MessageArgs(format, args), static m => m.GetMessage());

    /// <summary>
    /// The context reaches the output beside the finished text and is not one of the format
    /// arguments, so it fills no placeholder.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, object? arg0) => Write(Severity.Warning, Logger.DefaultPriority, context, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, object? arg0, object? arg1) => Write(Severity.Warning, Logger.DefaultPriority, context, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Warning, Logger.DefaultPriority, context, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(EngineObject? context, string format, params object?[] args) => Write(Severity.Warning, Logger.DefaultPriority, context, new MessageArgs(format, args), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg0) => Write(Severity.Warning, priority, context, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg0, object? arg1) => Write(Severity.Warning, priority, context, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Warning, priority, context, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarningFormat(uint priority, EngineObject? context, string format, params object?[] args) => Write(Severity.Warning, priority, context, new MessageArgs(format, args), static m => m.GetMessage());

    /// <summary>
    /// Errors have no privileged route: an output's severity mask or a category rule can reject
    /// them like any other message, and logging one neither throws nor stops the caller. An
    /// exception passed as the message reaches the output as an object.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message) => Write(Severity.Error, Logger.DefaultPriority, null, message, static m => m);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message, EngineObject? context) => Write(Severity.Error, Logger.DefaultPriority, context, message, static m => m);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message, uint priority) => Write(Severity.Error, priority, null, message, static m => m);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(object message, uint priority, EngineObject? context) => Write(Severity.Error, priority, context, message, static m => m);

    /// <summary>
    /// Nothing on this path catches exceptions, so one thrown by the builder reaches the code that
    /// logged. If no output accepts the message the builder does not run and cannot throw.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> message) => Write(Severity.Error, Logger.DefaultPriority, null, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> message, EngineObject? context) => Write(Severity.Error, Logger.DefaultPriority, context, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> message, uint priority) => Write(Severity.Error, priority, null, message, static m => m());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Func<string> message, uint priority, EngineObject? context) => Write(Severity.Error, priority, context, message, static m => m());

    /// <summary>
    /// An exception from GetMessage surfaces only when some output accepts the line, so a mistake
    /// in a format can stay unseen under a strict filter.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, object? arg0) => Write(Severity.Error, Logger.DefaultPriority, null, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, object? arg0, object? arg1) => Write(Severity.Error, Logger.DefaultPriority, null, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Error, Logger.DefaultPriority, null, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(string format, params object?[] args) => Write(Severity.Error, Logger.DefaultPriority, null, new MessageArgs(format, args), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, object? arg0) => Write(Severity.Error, priority, null, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, object? arg0, object? arg1) => Write(Severity.Error, priority, null, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Error, priority, null, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, string format, params object?[] args) => Write(Severity.Error, priority, null, new MessageArgs(format, args), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, object? arg0) => Write(Severity.Error, Logger.DefaultPriority, context, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, object? arg0, object? arg1) => Write(Severity.Error, Logger.DefaultPriority, context, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Error, Logger.DefaultPriority, context, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(EngineObject? context, string format, params object?[] args) => Write(Severity.Error, Logger.DefaultPriority, context, new MessageArgs(format, args), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg0) => Write(Severity.Error, priority, context, new MessageArgs(format, 1, arg0), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg0, object? arg1) => Write(Severity.Error, priority, context, new MessageArgs(format, 2, arg0, arg1), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg0, object? arg1, object? arg2) => Write(Severity.Error, priority, context, new MessageArgs(format, 3, arg0, arg1, arg2), static m => m.GetMessage());

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ErrorFormat(uint priority, EngineObject? context, string format, params object?[] args) => Write(Severity.Error, priority, context, new MessageArgs(format, args), static m => m.GetMessage());

    /// <summary>
    /// The single route for all severities and message forms. TState carries the message, builder
    /// or format arguments to the text function, which lets callers pass static lambdas without
    /// closures and spares a value-type state from boxing. A new public overload should call this
    /// directly and keep the lambda free of side effects, since it may not run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Write<TState>(Severity severity, uint priority, EngineObject? context, TState state, Func<TState, object> text)
    {
        // Read once into a local, because the getter may build the logger or wait for another
        // thread to finish building it. Null comes back only on the thread that is doing the
        // building.
        var logger = Logger;
        if (logger is null)
        {
            // While the logger is being built (its loaders log), lines go straight to the engine console.
            WriteToEngineConsole(severity, text(state), context);
            return;
        }

        // The null means that no categories were given, so they come from the call stack if
        // autogeneration is on, and only once an output with rules needs them. A call in
        // Game.Net.Client.Connect yields "Game", "Game.Net", "Game.Net.Client" and
        // "Game.Net.Client.Connect". Rules are tried with the most dotted parts first, so one for
        // "Game.Net.Client" decides before one for "Game".
        logger.Dispatch(severity, priority, context, null, state, text);
    }

    /// <summary>
    /// Applies no filter and needs no logger, which is what makes it usable during construction.
    /// The output class holds no state, so a new object per line is enough, and it ignores the
    /// priority passed to it.
    /// </summary>
    internal static void WriteToEngineConsole(Severity severity, object message, EngineObject? context) =>
        new FilteredLogger.Output.EngineConsoleOutput().Log(message, Logger.DefaultPriority, severity, context);

    /// <summary>
    /// Moves through three states: empty, being built (builder set, logger null) and ready (logger
    /// set). A constructor that throws puts it back to empty, and the next call tries again.
    /// </summary>
    private sealed class Holder
    {
        /// <summary>
        /// Held for the whole build, so other threads that log meanwhile wait here. A loader must
        /// therefore not wait for another thread that logs, or neither would go on. The lock can be
        /// entered again by its owner, which is how a log call from inside the build gets as far as
        /// the builder check.
        /// </summary>
        private readonly Lock gate = new();
        /// <summary>
        /// Assigned once, under the gate, and not replaced afterwards. Reads outside the gate must
        /// use Volatile.
        /// </summary>
        private Logger? logger;
        /// <summary>
        /// The thread now running the logger's constructor, or null. It is read and written only
        /// while the gate is held, so it needs no volatile access.
        /// </summary>
        private Thread? builder;

        /// <summary>
        /// Takes no lock and starts no build, so IsCreated can be asked from a loader or during
        /// another thread's build without waiting.
        /// </summary>
        public Logger? Created => Volatile.Read(ref logger);

        /// <summary>
        /// Returns the logger, building it if needed. Null goes only to a call made from inside the
        /// build on the building thread; other threads wait and get the finished logger, or try to
        /// build it themselves if the build failed.
        /// </summary>
        public Logger? Get()
        {
            // The usual path once the logger exists, without the lock. The volatile read pairs
            // with the volatile write below, so a thread that sees the reference also sees what
            // the constructor wrote.
            var made = Volatile.Read(ref logger);
            if (made is not null)
            {
                return made;
            }

            lock (gate)
            {
                // Covers two cases. Another thread may have finished the logger while this one
                // waited, and then it is returned. Or this thread is already inside the
                // constructor, and then the field is still null and null is returned. Without the
                // second test, a loader that logs would start a second build inside the first, and
                // so on without end.
                if (logger is not null || ReferenceEquals(builder, Thread.CurrentThread))
                {
                    return logger;
                }

                // Must be set before the constructor runs, because the constructor calls the
                // loaders and they may log.
                builder = Thread.CurrentThread;
                try
                {
                    // The field is written only after the constructor has returned, so no thread
                    // can pick up a half-built logger and IsCreated stays false until then.
                    Volatile.Write(ref logger, new Logger());
                }
                finally
                {
                    // Cleared on failure as well. If it stayed set after an exception, this thread
                    // would be taken for the builder on each later call and would get null instead
                    // of a new attempt. The exception itself goes on to whoever asked for the
                    // logger.
                    builder = null;
                }

                // Not null at this point, since a failed build leaves through the exception.
                return logger;
            }
        }
    }
}
