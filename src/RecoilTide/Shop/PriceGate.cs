using System.Globalization;
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>
/// Holds a price button shut while its price is more than the Gears owned: the button is not
/// interactable and its price shows dimmed in the danger colour. A press on it then shakes the button
/// and shows how many Gears are missing, with the error sound, instead of doing nothing visible. It sits
/// on a clear cover over the button, which takes the pointer only while the button is shut.
/// </summary>
public sealed class PriceGate : Component, IPointerClickHandler
{
    public Button? button;

    /// <summary>The button's price; it turns to the danger colour while the price is out of reach.</summary>
    public TextLabel? priceText;

    /// <summary>"Need N more" over the button, shown for a moment after a press.</summary>
    public TextLabel? shortfallText;

    public Colour affordableColour = Colour.White;

    public Colour unaffordableColour = new(0.86f, 0.26f, 0.24f, 0.85f);

    /// <summary>Where the error sound plays; the shop's own when none is set.</summary>
    public AudioSource? uiAudio;

    public AudioClip? errorClip;

    /// <summary>Seconds the shake takes.</summary>
    public float shakeSeconds = 0.35f;

    /// <summary>Seconds the missing amount stays.</summary>
    public float shortfallSeconds = 1.6f;

    private Image? cover;
    private int missing = -1;
    private float shakeLeft;
    private float shortfallLeft;
    private Vector2 shakeHome;

    /// <summary>Gears short of the price; 0 while it can be paid.</summary>
    public int Missing => Math.Max(missing, 0);

    /// <summary>Presses refused since the start.</summary>
    public int RefusedPresses { get; private set; }

    /// <summary>Sets how many Gears are missing (0 or less: the price can be paid) and shows it.</summary>
    public void SetMissing(int gears)
    {
        gears = Math.Max(gears, 0);
        if (gears == missing)
        {
            return;
        }

        missing = gears;
        bool shut = gears > 0;
        if (button is not null)
        {
            button.Interactable = !shut;
        }

        if (priceText is not null)
        {
            priceText.Colour = shut ? unaffordableColour : affordableColour;
        }

        cover ??= GetComponent<Image>();
        if (cover is not null)
        {
            cover.RaycastTarget = shut;
        }

        if (!shut)
        {
            HideShortfall();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Refuse();

    /// <summary>A press on the shut button: the shake, the sound and the missing amount.</summary>
    public void Refuse()
    {
        if (missing <= 0)
        {
            return;
        }

        RefusedPresses++;
        PurchaseManager? shop = ReferenceManager.instance?.PurchaseManager;
        (uiAudio ?? shop?.uiAudio)?.PlayOneShot(errorClip ?? shop?.errorClip);
        if (button is not null && shakeLeft <= 0f)
        {
            shakeHome = button.RectTransform.AnchoredPosition;
        }

        shakeLeft = shakeSeconds;
        shortfallLeft = shortfallSeconds;
        if (shortfallText is not null)
        {
            shortfallText.Text = "Need " + missing.ToString(CultureInfo.InvariantCulture) + " more";
            shortfallText.GameObject.SetActive(true);
            shortfallText.Colour = new Colour(unaffordableColour.R, unaffordableColour.G, unaffordableColour.B, 1f);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (shakeLeft > 0f && button is not null)
        {
            shakeLeft -= dt;
            if (shakeLeft <= 0f)
            {
                button.RectTransform.AnchoredPosition = shakeHome;
            }
            else
            {
                // a few quick swings that die away
                float t = 1f - shakeLeft / shakeSeconds;
                float offset = MathF.Sin(t * MathF.PI * 7f) * 12f * (1f - t);
                button.RectTransform.AnchoredPosition = shakeHome + new Vector2(offset, 0f);
            }
        }

        if (shortfallLeft > 0f)
        {
            shortfallLeft -= dt;
            if (shortfallLeft <= 0f)
            {
                HideShortfall();
            }
            else if (shortfallText is not null && shortfallLeft < 0.4f)
            {
                Colour c = shortfallText.Colour;
                shortfallText.Colour = new Colour(c.R, c.G, c.B, shortfallLeft / 0.4f);
            }
        }
    }

    protected override void OnDisable()
    {
        if (shakeLeft > 0f && button is not null)
        {
            button.RectTransform.AnchoredPosition = shakeHome;
        }

        shakeLeft = 0f;
        HideShortfall();
    }

    private void HideShortfall()
    {
        shortfallLeft = 0f;
        shortfallText?.GameObject.SetActive(false);
    }
}
