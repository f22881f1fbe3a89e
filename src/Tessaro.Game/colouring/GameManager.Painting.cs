using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>A press that moves this far (a share of the screen) before the hold time is a camera gesture.</summary>
    public const float GestureThreshold = 0.008f;

    /// <summary>A press held still this long turns into drag painting.</summary>
    public const float HoldToDragSeconds = 0.3f;

    private enum StampTexel : byte { White, Light, Dark }
    private StampTexel[] stampTexels = Array.Empty<StampTexel>();

    /// <summary>Reads the cell stamp once: which texels of a painted tile are light, dark or white.</summary>
    private void PrepareStamp()
    {
        int p = Math.Max(1, pixelPerInch);
        stampTexels = new StampTexel[p * p];
        for (int i = 0; i < p; i++)
            for (int j = 0; j < p; j++)
            {
                var s = pattern.GetPixel(j % pattern.Width, i % pattern.Height);
                stampTexels[i * p + j] = s.a < 0.05f ? StampTexel.White : s.r >= 0.35f ? StampTexel.Light : StampTexel.Dark;
            }
    }

    protected override void Update()
    {
        if (World.Events.currentSelectedGameObject == null) coloringDetection();
        if (World.Input.backKeyDown)
        {
            // The first-use tutorial is closed by the back key; the player stays in the picture.
            if (background.GetComponentInChildren<VideoTutorial>() is { gameObject.activeSelf: true } tutorial) tutorial.closeWithBackKey();
            else if (resumePanel.activeSelf) OpenScreen(GalleryScene);
            else back();
        }
        else if (World.Input.GetKeyDown(Key.H)) hint(HintSeconds);
        else if (World.Input.GetKeyDown(Key.B) && currentColorButton != null && !isTextureComplete) paintbucket();
    }

    private void coloringDetection()
    {
        var input = World.Input;
        if (input.pointerHeld && input.touchCount != 2)
        {
            var pos = new Vector3(input.pointerPosition, 0);
            switch (cameraHandler.mouseGesture)
            {
                case MouseGesture.nothing:
                    if (input.pointerDown) initialMousePosition = pos;
                    else
                    {
                        var d = initialMousePosition - pos;
                        float dx = d.X / cam.pixelWidth, dy = d.Y / cam.pixelHeight;
                        if (MathF.Abs(dx) < GestureThreshold && MathF.Abs(dy) < GestureThreshold)
                        {
                            time += World.Time.deltaTime;
                            if (time >= HoldToDragSeconds)
                            {
                                cameraHandler.mouseGesture = MouseGesture.consectiveColoring;
                                brush.SetActive(true);
                            }
                        }
                        else cameraHandler.mouseGesture = MouseGesture.gesture;
                    }
                    break;
                case MouseGesture.consectiveColoring:
                    pixelColoring();
                    break;
            }
        }
        if (input.pointerUp)
        {
            if (cameraHandler.mouseGesture == MouseGesture.nothing) pixelColoring();
            brush.SetActive(false);
            cameraHandler.mouseGesture = MouseGesture.nothing;
            time = 0;
        }
    }

    /// <summary>Paints the cell under the pointer when it has the current colour and is not painted yet.</summary>
    private void pixelColoring()
    {
        var world = cam.ScreenToWorldPoint(World.Input.pointerPosition);
        var root = spriteController.position;
        int x = (int)MathF.Floor(world.X + offset.X - root.X);
        int y = (int)MathF.Floor(world.Y + offset.Y - root.Y);
        if (x < 0 || y < 0 || x >= textureSize.X || y >= textureSize.Y) return;
        var c = greyTexture2D.GetPixel(x, y).RoundedToTenths();
        if (c.a < 0.5f || c != currentColor) return;
        int p = Math.Max(1, pixelPerInch);
        var L = c.Lightened().WithAlpha(1f).RoundedToTenths();
        var T = colorTexture2D.GetPixel(x * p, y * p).RoundedToTenths();
        if (L == T) return;

        IsUserColorTheTexture = true;
        colorColorTexture2D(x, y, c, true);
        colorTexture2D.Apply();
        highlightedTexture2D.SetPixel(x, y, Color.clear);
        currentList?.Remove(x + y * (int)textureSize.X);
        if (currentList is { Count: 0 })
        {
            ShowCheck(currentColorButton!);
            isTextureCompletlyColor();
        }
    }

    /// <summary>
    /// Draws one cell tile into the colour layer without uploading it. Plain mode fills the tile with the colour;
    /// stamp mode paints it through the cell stamp: light texels lightened, dark texels darkened, clear ones white.
    /// </summary>
    private void colorColorTexture2D(int x, int y, Color color, bool isMapPattern)
    {
        if (pixelPerInch <= 0) return;
        int p = pixelPerInch, width = colorTexture2D.Width;
        var data = colorTexture2D.RawData;
        Span<byte> plain = stackalloc byte[4];
        Span<byte> light = stackalloc byte[4];
        Span<byte> dark = stackalloc byte[4];
        if (isMapPattern)
        {
            Bytes(color.Lightened().WithAlpha(1f).RoundedToTenths(), light);
            Bytes(color.Darkened().WithAlpha(1f).RoundedToTenths(), dark);
        }
        else Bytes(color, plain);
        for (int i = 0; i < p; i++)
        {
            int row = ((y * p + i) * width + x * p) * 4;
            for (int j = 0; j < p; j++)
            {
                var src = !isMapPattern ? plain : stampTexels[i * p + j] switch
                {
                    StampTexel.Light => light,
                    StampTexel.Dark => dark,
                    _ => WhiteBytes,
                };
                int k = row + j * 4;
                data[k] = src[0]; data[k + 1] = src[1]; data[k + 2] = src[2]; data[k + 3] = src[3];
            }
        }
        colorTexture2D.MarkChanged(new RectInt(x * p, y * p, p, p));
    }

    private static ReadOnlySpan<byte> WhiteBytes => new byte[] { 255, 255, 255, 255 };

    private static void Bytes(Color c, Span<byte> into)
    {
        into[0] = Color.ToByte(c.r);
        into[1] = Color.ToByte(c.g);
        into[2] = Color.ToByte(c.b);
        into[3] = Color.ToByte(c.a);
    }

    /// <summary>After a colour is finished: move on to the next unfinished colour, or finish the picture.</summary>
    public void isTextureCompletlyColor()
    {
        isTextureComplete = true;
        int n = mapping.Count;
        if (n <= 0)
        {
            done(false);
            MusicManager.musicController?.successSound();
            return;
        }
        for (int i = 0; i < n; i++)
        {
            int k = (currentIndex + i) % n;
            if (mapping[k].Count == 0) continue;
            unSlectPerviousColorNumbers();
            currentColorButton = colorButtonList.GetChild(k);
            selectcurrentColorNumbers();
            isTextureComplete = false;
            MusicManager.musicController?.completionSound();
            return;
        }
        done(false);
        MusicManager.musicController?.successSound();
    }
}
