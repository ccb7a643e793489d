/*
 * Zero is Unknown, so a missing or default status reads as undecided.
 */
namespace Maltrove.Consent;

public enum ConsentStatus
{
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}
