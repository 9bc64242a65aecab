namespace Busline.Engine.Sdk;

/// <summary>One load as our service received it, with the consent flags the second source had at that moment.</summary>
public sealed record AdLoadRecord(
    AdFormat Format,
    AdSize? Size,
    string AdUnitId,
    AdRequest Request,
    IReadOnlyDictionary<string, bool> ConsentMetaData,
    double Time);
