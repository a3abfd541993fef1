namespace Sinkhole.Platform;

/// <summary>Exact Euclidean distance transform (Felzenszwalb and Huttenlocher): squared distances to the nearest pixel of a set.</summary>
public static class DistanceField
{
    const float Far = 1e20f;

    /// <summary>Squared distance of every pixel to the nearest pixel whose <paramref name="mask"/> value is <paramref name="to"/>.</summary>
    public static float[] Squared(bool[] mask, int width, int height, bool to)
    {
        var d = new float[width * height];
        for (int i = 0; i < d.Length; i++) d[i] = mask[i] == to ? 0f : Far;
        int n = Math.Max(width, height);
        var f = new float[n];
        var o = new float[n];
        var z = new float[n + 1];
        var v = new int[n];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) f[y] = d[y * width + x];
            Pass(f, height, v, z, o);
            for (int y = 0; y < height; y++) d[y * width + x] = o[y];
        }
        for (int y = 0; y < height; y++)
        {
            Array.Copy(d, y * width, f, 0, width);
            Pass(f, width, v, z, o);
            Array.Copy(o, 0, d, y * width, width);
        }
        return d;
    }

    /// <summary>One dimension: the lower envelope of the parabolas rooted at each sample, read at each sample.</summary>
    static void Pass(float[] f, int n, int[] v, float[] z, float[] o)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (int q = 1; q < n; q++)
        {
            float s = Meet(f, q, v[k]);
            while (s <= z[k]) { k--; s = Meet(f, q, v[k]); }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            o[q] = (q - p) * (q - p) + f[p];
        }
    }

    static float Meet(float[] f, int q, int p) => ((f[q] + q * q) - (f[p] + p * p)) / (2f * q - 2f * p);
}
