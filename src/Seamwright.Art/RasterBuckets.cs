namespace Seamwright.Art;

/// <summary>
/// The few scales art is rasterised at. Rounding the screen scale up to one of them keeps sprites at least as sharp as
/// the screen while a window being dragged bigger reuses rasters instead of making new ones every frame.
/// </summary>
internal static class RasterBuckets
{
    public static readonly float[] Scales = [0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f, 1.125f, 1.25f, 1.5f, 1.75f, 2f, 2.5f, 3f, 4f];

    /// <summary>Largest side of a raster in pixels, below every desktop GPU's texture limit.</summary>
    public const int MaxSide = 8192;

    public static float For(float screenPixelsPerArtPixel)
    {
        if (!(screenPixelsPerArtPixel > 0)) return 1f;
        foreach (float s in Scales)
        {
            if (s >= screenPixelsPerArtPixel - 1e-4f) return s;
        }
        return MathF.Ceiling(screenPixelsPerArtPixel);
    }

    // art larger than the screen is readied at the scale it is drawn, rounded up to this step
    private const float FineStep = 1f / 16;

    /// <summary>
    /// The scale to ready <paramref name="width"/> × <paramref name="height"/> art at, drawn at
    /// <paramref name="wanted"/> on a screen of <paramref name="screenPixels"/>: its bucket, unless the raster would
    /// then have more pixels than the screen, when the scale it is drawn at is rounded up only to a sixteenth (rounded
    /// up to a bucket, a backdrop fitted to a 4K window would have half as many pixels again as it shows; it is readied again
    /// only once a resized window has settled); within <see cref="MaxSide"/>.
    /// </summary>
    public static float For(float wanted, int width, int height, long screenPixels)
    {
        float bucket = For(wanted);
        if (wanted > 0 && (double)width * bucket * height * bucket > screenPixels)
            bucket = MathF.Max(FineStep, MathF.Ceiling(wanted / FineStep - 1e-3f) * FineStep);
        return Clamp(bucket, width, height);
    }

    /// <summary>The bucket clamped so that a <paramref name="width"/> × <paramref name="height"/> art stays within <see cref="MaxSide"/>.</summary>
    public static float Clamp(float bucket, int width, int height)
    {
        int side = Math.Max(width, height);
        return side * bucket > MaxSide ? MaxSide / (float)side : bucket;
    }
}
