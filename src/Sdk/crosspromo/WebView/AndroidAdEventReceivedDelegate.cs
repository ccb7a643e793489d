namespace Maltrove.CrossPromo;

/// <summary>What the web-view plug-in reports about one ad: its id, the event and the event's data.</summary>
public delegate void AndroidAdEventReceivedDelegate(string adId, string eventId, string? data);
