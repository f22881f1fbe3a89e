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
        isDone = status;
        setIconsVisibility(false);
        resetWithAnimation(CompletionResetSeconds);
        if (isTextureComplete)
        {
            confeti.SetActive(true);
            grid.SetActive(false);
            canvas.SetActive(false);
        }
        else MusicManager.Click(World);
    }

    public void setIconsVisibility(bool isVisible)
    {
        var top = topIcons.transform;
        for (int i = 1; i < top.childCount; i++) top.GetChild(i).gameObject.SetActive(isVisible);
        middleIcons.SetActive(isVisible);
        colorButtonList.Parent?.gameObject.SetActive(isVisible);
        bottomIcons.SetActive(!isVisible);
        if (isVisible) return;
        World.Tweens.Move(bottomIcons, bottomIconsPositionBack.position, BottomBarMoveSeconds).SetEase(Ease.Spring);
        World.Tweens.Move(bottomIcons, bottomIconsPosition.position, BottomBarMoveSeconds).SetEase(Ease.Spring);
    }

    public void resetWithAnimation(float time)
    {
        if (!canReset) return;
        World.Tweens.Move(spriteController.gameObject, initialPosition, time).SetEase(Ease.Linear);
        World.Tweens.Value(gameObject, cam.orthographicSize, initialZoom, time).SetEase(Ease.Linear)
            .SetOnUpdate(changeOrthographicSize).SetOnComplete(canMoveToInitialSize);
        canReset = false;
    }

    public void resetButtonClick(float time)
    {
        MusicManager.Click(World);
        resetWithAnimation(time);
    }

    public void canMoveToInitialSize() => canReset = true;

    public void changeOrthographicSize(float value)
    {
        cam.orthographicSize = value;
        cameraHandler.smoothTransition(value);
        cameraHandler.UpdateTheLimit();
    }

    public void ResetPos()
    {
        spriteController.position = initialPosition;
        cam.orthographicSize = initialZoom;
    }
}
