namespace Busline.Engine.Sdk;

/// <summary>
/// One load as our service received it, with the consent flags the second source had at that moment. A value, kept in
/// the history's own array: a load at a level's end makes nothing.
/// </summary>
public readonly record struct AdLoadRecord(
    AdFormat Format,
    AdSize? Size,
    string AdUnitId,
    AdRequest Request,
    IReadOnlyDictionary<string, bool> ConsentMetaData,
    double Time);
