/*
 * Holds a format string with its arguments, so that the text is built only when GetMessage is
 * called. One constructor keeps up to three arguments in fields, which spares an array; the other
 * keeps the caller's array. GetMessage tells the two apart by whether args is null.
 */
using System.Globalization;

namespace Maltrove.FilteredLogger;

/// <summary>A format call kept until some output takes the message, so a refused message costs no formatting.</summary>
public readonly struct MessageArgs
{
    public readonly string format;
    public readonly object? arg0;
    public readonly object? arg1;
    public readonly object? arg2;
    public readonly short argCount;
    public readonly object?[]? args;

    public MessageArgs(string format, short argCount, object? arg0, object? arg1 = null, object? arg2 = null)
    {
        this.format = format;
        this.argCount = argCount;
        this.arg0 = arg0;
        this.arg1 = arg1;
        this.arg2 = arg2;
        args = null;
    }

    public MessageArgs(string format, object?[] args)
    {
        this.format = format;
        this.args = args;
        // A null array counts as zero arguments; GetMessage then takes the field path and formats
        // with three nulls.
        argCount = (short)(args?.Length ?? 0);
        arg0 = arg1 = arg2 = null;
    }

    public string GetMessage()
    {
        if (args is not null)
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }

        return argCount switch
        {
            1 => string.Format(CultureInfo.InvariantCulture, format, arg0),
            2 => string.Format(CultureInfo.InvariantCulture, format, arg0, arg1),
            _ => string.Format(CultureInfo.InvariantCulture, format, arg0, arg1, arg2),
        };
    }
}
