using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;
using GemFuse.Game.Feedback;

namespace GemFuse.Game.Ui.Home;

/// <summary>A home tab button that animates between its selected look (wide, captioned) and its unselected look.</summary>
public sealed class HomeTabMenuButton : Component, IPointerClickHandler
{
    /// <summary>
    /// Stops taps only; ReassignButton ignores it, so a locked tab still shifts when another is
    /// selected.
    /// </summary>
    public bool isLocked;
    /// <summary>
    /// Must equal this button's place in the manager's tabButtons and its page's place in tabs,
    /// because ChangeTab uses the one number for both.
    /// </summary>
    public int index;
    public RectTransform? buttonRectTransform;
    public RectTransform? iconParentRectTransform;
    public GameObject? buttonText;
    public float clickedWidth;
    public float unclickedWidth;
    public Vector2 buttonClickedPos;
    public Vector2 buttonUnclickedPos;
    public Vector2 buttonUnclickedPosToRightSide;
    public Vector2 iconClickedPos;
    public Vector2 iconUnclickedPos;
    public Vector3 iconClickedSize;
    public Vector3 iconUnclickedSize;
    public Image? buttonImage;
    public Sprite? activeTabIcon;
    public Sprite? disableTabIcon;
    public float transitionTime;

    private bool _selected;

    public void OnPointerClick()
    {
        if (isLocked)
        {
            return;
        }

        VibrationManager.Instance?.Light();
        HomeTabUIManager.Instance?.ChangeTab(index);
    }

    /// <summary>Moves to the selected or unselected look; running animations are left to finish, so the later
    /// switch, ending last, wins.</summary>
    public void ReassignButton(bool isClicked, int clickedSortIndex)
    {
        _selected = isClicked;
        if (buttonImage is not null)
        {
            buttonImage.Sprite = isClicked ? activeTabIcon : disableTabIcon;
        }

        if (!isClicked)
        {
            buttonText?.SetActive(false);
        }

        if (buttonRectTransform is { } button)
        {
            var position = isClicked ? buttonClickedPos : index < clickedSortIndex ? buttonUnclickedPos : buttonUnclickedPosToRightSide;
            button.TweenAnchorPos(position, transitionTime).SetEase(Ease.Linear);
            var size = new Vector2(isClicked ? clickedWidth : unclickedWidth, button.SizeDelta.Y);
            var widthTween = button.TweenSizeDelta(size, transitionTime).SetEase(Ease.Linear);
            if (isClicked)
            {
                // A quicker switch to another tab may come before this one settles: then its caption stays hidden.
                widthTween.OnComplete(this, static b => ((HomeTabMenuButton)b).ShowCaptionIfSelected());
            }
        }

        if (iconParentRectTransform is { } icon)
        {
            icon.TweenAnchorPos(isClicked ? iconClickedPos : iconUnclickedPos, transitionTime).SetEase(Ease.Linear);
            icon.Transform.TweenScale(isClicked ? iconClickedSize : iconUnclickedSize, transitionTime).SetEase(Ease.Linear);
        }
    }

    private void ShowCaptionIfSelected() => buttonText?.SetActive(_selected);
}
