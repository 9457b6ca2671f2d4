namespace Brennik.Engine.Net;

/// <summary>
/// The stages of one request as <see cref="System.Diagnostics.Stopwatch"/> timestamps (0 for a stage not
/// reached): sent, headers arrived, first body byte, last body byte written, checksum final, completion
/// posted by the worker, completion seen on the main thread.
/// </summary>
public readonly record struct RequestTimeline(long Sent, long Headers, long FirstByte, long BodyEnd, long ChecksumDone, long Posted, long Completed);
