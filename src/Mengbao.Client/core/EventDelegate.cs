namespace Mengbao.Client.Core;

/// <summary>
/// A bus listener. <paramref name="args"/> holds exactly one element, the payload given to
/// <see cref="EventManager.Send{T}"/>; the array is lent for the call only (the bus reuses it), so a
/// listener that needs the payload later keeps <c>args[0]</c>, not the array. Returning true removes the listener once the current dispatch
/// has finished (a one-shot listener); false keeps it.
/// </summary>
public delegate bool EventDelegate(object?[] args);
