using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>A short message line that shows a text and hides itself after a delay. Only its transparency changes.</summary>
public sealed class Toast : Component
{
    public Text toast_Text = null!;
    public CanvasGroup _canvasGroup = null!;

    protected override void Awake()
    {
        World.GlobalValues.toast = this;
        _canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent(new CanvasGroup());
        toast_Text = gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        _canvasGroup.alpha = 0;
        _canvasGroup.blocksRaycasts = false;
    }

    public void Show(string message, float hideDelay)
    {
        toast_Text.text = message;
        _canvasGroup.alpha = 1;
        Invoke(Hide, hideDelay);
    }

    public void Hide() => _canvasGroup.alpha = 0;
}
