/*
 * Turns a tap into a scene load: buttonClick stores the picture number held in the name of the
 * cell's first child, then loadPanel shows the loading panel and waits.
 */
using System.Collections;
using System.Globalization;
using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>Opens the picture of a tapped gallery cell: the colouring scene loads behind the loading panel.</summary>
public sealed class ButtonListener : Component
{
    public GameObject? loadingObject;
    public SceneLoad? async;

    public void buttonClick()
    {
        MusicManager.Click(World);
        var tapped = World.Events.currentSelectedGameObject;
        if (tapped == null || tapped.transform.childCount == 0) return;
        if (!int.TryParse(tapped.transform.GetChild(0).gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        World.GlobalValues.currentModel = n;
        // Kept per category so GalleryListController can return to this picture's row: 7 in two
        // columns is row 3.
        World.GlobalValues.selectedModelsIndex[World.GlobalValues.currentCategory] = n;
        loadingObject = World.Find("Canvas");
        StartCoroutine(loadPanel());
    }

    public IEnumerator loadPanel()
    {
        // Found by position, so the loading panel must stay the canvas's third child.
        loadingObject!.transform.GetChild(2).gameObject.SetActive(true);
        async = World.Scenes.LoadSceneAsync(MainScene.Name);
        while (!async.isDone) yield return null;
    }
}
