namespace Tessaro.Game;

/// <summary>The two images of a picture's progress, made from plain pixel arrays so they can be made off the frame.</summary>
public static class ProgressImages
{
    /// <summary>
    /// The preview: painted cells (and white background cells) as their tiles of the colour layer, unpainted cells
    /// as plain squares of their pattern colour. <paramref name="layer"/> and <paramref name="preview"/> are
    /// (p·w) × (p·h) RGBA, <paramref name="pattern"/> is w × h RGBA, all bottom row first.
    /// </summary>
    public static void ComposePreview(byte[] layer, byte[] pattern, int w, int h, int p, byte[] preview)
    {
        int stride = p * w * 4, tileRow = p * 4;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int first = (y * p * p * w + x * p) * 4;
                if (layer[first + 3] > 127) // alpha above 0.5: painted, or a white background cell
                {
                    for (int k = 0; k < p; k++)
                        Buffer.BlockCopy(layer, first + k * stride, preview, first + k * stride, tileRow);
                }
                else
                {
                    int q = (y * w + x) * 4;
                    for (int k = 0; k < p; k++)
                    {
                        int row = first + k * stride;
                        for (int l = 0; l < p; l++)
                        {
                            int o = row + l * 4;
                            preview[o] = pattern[q]; preview[o + 1] = pattern[q + 1]; preview[o + 2] = pattern[q + 2]; preview[o + 3] = pattern[q + 3];
                        }
                    }
                }
            }
    }
}
