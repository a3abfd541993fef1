namespace Sinkhole.Platform;

/// <summary>
/// A designer-chosen set of shader variants to prepare ahead of their first use. The desktop
/// renderer compiles every shader it has when it starts, so a warm-up has nothing left to prepare
/// there and the request is only counted.
/// </summary>
public sealed class ShaderVariantCollection
{
    public readonly List<string> variants = new();
    public int variantCount => variants.Count;
    /// <summary>Warm-ups asked for.</summary>
    public int WarmUpRequests { get; private set; }

    public void WarmUp() => WarmUpRequests++;
}
