/*
 * Builds the save-failure banner hidden and returns the component that controls it. That component
 * sits on a full-canvas holder which stays active, while only the panel inside is switched on and
 * off. The heading is fixed when the banner is built; the detail line starts empty and is the part
 * that changes.
 */
using System.Numerics;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>The banner at the foot of the menu canvas that says a save failed. It takes no pointer, so
/// the screens and the round under it still answer.</summary>
internal static class SaveFailureBanner
{
    private static readonly Colour Alarm = new(0.34f, 0.07f, 0.09f, 0.95f);
    private static readonly Vector2 Size = new(1240f, 150f);

    /// <summary>
    /// The caller keeps the returned notice, which is the handle to the banner.
    /// </summary>
    public static SaveFailureNotice Build(Transform canvas)
    {
        RectTransform holder = UiFactory.CreateGroup(canvas, "SaveFailureNotice");
        holder.Stretch();
        // Kept off the panel on purpose of visibility: deactivating the panel leaves this
        // component's own object active.
        SaveFailureNotice notice = holder.GameObject.AddComponent<SaveFailureNotice>();

        Image panel = UiFactory.CreateImage(holder.Transform, "Banner", Alarm, GameTheme.PanelRadius);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), Size, new Vector2(0f, 36f));
        Image stripe = UiFactory.CreateImage(panel.Transform, "Stripe", GameTheme.Danger, 6f);
        stripe.RaycastTarget = false;
        // The height is the banner's less 36, which is 114 of 150 and leaves 18 above and below.
        stripe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, Size.Y - 36f), new Vector2(24f, 0f));

        TextLabel heading = UiFactory.CreateText(panel.Transform, "Heading", SaveFailureNotice.Heading, 32f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        heading.Shadow = true;
        // The 56 inset clears the stripe, which ends at 24 + 12 = 36. The heading runs from 18 to
        // 62 and the detail from 66 to 136, inside the banner's 150.
        ScreenStyle.Top(heading.RectTransform, 18f, 44f, 56f);
        TextLabel detail = UiFactory.CreateText(panel.Transform, "Detail", string.Empty, 25f, FontWeight.SemiBold, TextAlignment.UpperLeft, GameTheme.TextDim);
        ScreenStyle.Top(detail.RectTransform, 66f, 70f, 56f);

        notice.panel = panel.GameObject;
        notice.detail = detail;
        panel.GameObject.SetActive(false);
        return notice;
    }
}
