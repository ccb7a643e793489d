/*
 * Names mutually exclusive letter-case choices for text; an unset field holds Raw.
 */
namespace Maltrove.Utility;

public enum TextCaseFormat
{
    Raw = 0,
    UpperCase = 1,
    LowerCase = 2,
    SentenceCase = 3,
    TitleCase = 4,
}
