using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Game;

public sealed partial class GameManager
{
    public const float CompletionResetSeconds = 0.5f;
    public const float BottomBarMoveSeconds = 1f;

    /// <summary>Enters the completion view: bars switch, the view glides back to its opening framing, and a finished
    /// picture hides its numbers and grid lines and celebrates.</summary>
    public void done(bool status)
    {
        if (Model == null) return; // still opening
        isDone = status;
        setIconsVisibility(false);
        // A hint flight still under way (H pressed just before the last cell) would zoom back in after the reset.
        World.Tweens.CancelAll(spriteController.gameObject);
        World.Tweens.CancelAll(gameObject);
        canReset = true;
        resetWithAnimation(CompletionResetSeconds);
        if (isTextureComplete)
        {
            confeti.SetActive(true);
            grid.SetActive(false);
            canvas.SetActive(false);
        }
        else MusicManager.Click(World);
    }

    /// <summary>Shows the editing bars and hides the bottom bar (true), or the reverse, gliding the bottom bar in.</summary>
    public void setIconsVisibility(bool isVisible)
    {
        var top = topIcons.transform;
        for (int i = 1; i < top.childCount; i++) top.GetChild(i).gameObject.SetActive(isVisible);
        middleIcons.SetActive(isVisible);
        colorButtonList.Parent?.gameObject.SetActive(isVisible);
        bottomIcons.SetActive(!isVisible);
        if (isVisible)
        {
            EditingResumed?.Invoke();
            return;
        }
        World.Tweens.Move(bottomIcons, bottomIconsPositionBack.position, BottomBarMoveSeconds).SetEase(Ease.Spring);
        World.Tweens.Move(bottomIcons, bottomIconsPosition.position, BottomBarMoveSeconds).SetEase(Ease.Spring);
    }

    /// <summary>Glides the picture and the zoom back to how the picture opened; ignored while a reset is running.</summary>
    public void resetWithAnimation(float time)
    {
        if (!canReset || Model == null) return;
        World.Tweens.Move(spriteController.gameObject, initialPosition, time).SetEase(Ease.Linear);
        World.Tweens.Value(gameObject, cam.orthographicSize, initialZoom, time).SetEase(Ease.Linear)
            .SetOnUpdate(changeOrthographicSize).SetOnComplete(canMoveToInitialSize);
        canReset = false;
    }

    /// <summary>The reset button: the click sound, then the animated view reset.</summary>
    public void resetButtonClick(float time)
    {
        MusicManager.Click(World);
        resetWithAnimation(time);
    }

    /// <summary>The view reset has finished: another may start.</summary>
    public void canMoveToInitialSize() => canReset = true;

    /// <summary>One step of a zoom tween: the camera's size, the pattern's fade and the pan limits follow it.</summary>
    public void changeOrthographicSize(float value)
    {
        cam.orthographicSize = value;
        cameraHandler.smoothTransition(value);
        cameraHandler.UpdateTheLimit();
    }

    /// <summary>Puts the picture and the zoom back at once, without a tween.</summary>
    public void ResetPos()
    {
        spriteController.position = initialPosition;
        cam.orthographicSize = initialZoom;
    }
}
