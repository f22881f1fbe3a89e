using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    /// <summary>A press that moves this far (a share of the screen) before the hold time is a camera gesture.</summary>
    public const float GestureThreshold = 0.008f;

    /// <summary>A press held still this long turns into drag painting.</summary>
    public const float HoldToDragSeconds = 0.3f;

    protected override void Update()
    {
        if (leaving) return; // the picture is being stored as it is left: nothing paints or undoes meanwhile
        if (IsReady && World.Events.currentSelectedGameObject == null) coloringDetection();
        if (World.Input.backKeyDown)
        {
            // The first-use tutorial is closed by the back key; the player stays in the picture.
            if (background.GetComponentInChildren<VideoTutorial>() is { gameObject.activeSelf: true } tutorial) tutorial.closeWithBackKey();
            else if (resumePanel.activeSelf) OpenScreen(GalleryScene.Name);
            else back();
        }
        else if (!IsReady) return; // the picture is still opening
        else if (World.Input.GetKeyDown(Key.H)) hint(HintSeconds);
        else if (World.Input.GetKeyDown(Key.B) && chosenColour != null && !isTextureComplete) paintbucket();
        else if (World.Input.GetKeyDown(Key.Undo) && !resumePanel.activeSelf) undo();
        else if (World.Input.GetKeyDown(Key.Redo) && !resumePanel.activeSelf) redo();
    }

    /// <summary>Whether a drag-painting stroke is open; it ends when the press is released, whatever the mode is then.</summary>
    private bool dragStrokeOpen;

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
                            if (time >= HoldToDragSeconds) StartDragPainting();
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
            if (cameraHandler.mouseGesture == MouseGesture.nothing) pixelColoring(tap: true);
            brush.SetActive(false);
            cameraHandler.mouseGesture = MouseGesture.nothing;
            time = 0;
            EndDragStroke();
        }
    }

    private void StartDragPainting()
    {
        cameraHandler.mouseGesture = MouseGesture.consectiveColoring;
        brush.SetActive(true);
        if (Model == null || dragStrokeOpen) return;
        Model.BeginStroke();
        dragStrokeOpen = true;
    }

    private void EndDragStroke()
    {
        if (!dragStrokeOpen) return;
        dragStrokeOpen = false;
        Model?.EndStroke();
    }

    /// <summary>
    /// Paints the cell under the pointer when it has the current colour and is not painted yet. A tap on an unpainted
    /// cell of another colour paints nothing either, but shows which colour it needs.
    /// </summary>
    private void pixelColoring(bool tap = false)
    {
        if (Model == null) return;
        var world = cam.ScreenToWorldPoint(World.Input.pointerPosition);
        var root = spriteController.position;
        int x = (int)MathF.Floor(world.X + offset.X - root.X);
        int y = (int)MathF.Floor(world.Y + offset.Y - root.Y);
        if (!Model.Paint(x, y))
        {
            if (tap && Model.Current != null && Model.Contains(x, y)) WrongColourTap(x, y);
            return;
        }
        if (currentList is { Count: 0 }) isTextureCompletlyColor();
    }

    /// <summary>Follows the model: every change of a cell, a colour or the selection shows in the layers and the palette.</summary>
    private void Listen(ColouringModel m)
    {
        m.CellPainted += ShowPainted;
        m.CellUnpainted += ShowUnpainted;
        m.ColourFinished += ShowCheck;
        m.ColourSelected += ShowSelection;
        m.StrokeEnded += RecordStep;
    }

    /// <summary>
    /// A painted cell gets its tile in the colour layer. Painted by hand its highlight texel is cleared too (it shows
    /// with the highlight layer's next upload); the bucket leaves it under the opaque tile.
    /// </summary>
    private void ShowPainted(CellChange change)
    {
        IsUserColorTheTexture = true;
        int w = (int)textureSize.X, x = change.Cell % w, y = change.Cell / w;
        colorColorTexture2D(x, y, Model!.Palette[change.Colour], true);
        colourLayer.Apply();
        if (!change.ByBucket) highlightedTexture2D.SetPixel(x, y, Color.clear);
    }

    /// <summary>An unpainted cell's tile is cleared, it is marked again if its colour is current, and its colour's number comes back.</summary>
    private void ShowUnpainted(CellChange change)
    {
        IsUserColorTheTexture = true;
        int w = (int)textureSize.X, x = change.Cell % w, y = change.Cell / w;
        colorColorTexture2D(x, y, Color.clear, false);
        colourLayer.Apply();
        if (Model!.Current == change.Colour)
        {
            highlightedTexture2D.SetPixel(x, y, highlightColor);
            highlightedTexture2D.Apply();
        }
        if (mapping[change.Colour].Count == 1) ShowNumber(change.Colour);
    }

    /// <summary>Draws one cell tile into the colour layer without uploading it (plain, or through the cell stamp).</summary>
    private void colorColorTexture2D(int x, int y, Color color, bool isMapPattern) => colourLayer.DrawTile(x, y, color, isMapPattern);

    /// <summary>After a colour is finished: move on to the next unfinished colour, or finish the picture.</summary>
    public void isTextureCompletlyColor()
    {
        if (Model?.NextUnfinishedColour() is not { } next)
        {
            done(false);
            World.GlobalValues.musicController?.successSound();
            return;
        }
        ChooseColour(next);
        World.GlobalValues.musicController?.completionSound();
    }
}
