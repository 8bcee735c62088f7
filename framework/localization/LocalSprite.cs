using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// Shows the sprite that the active language's text for <see cref="key"/> names, on the UI image
/// of its scene object or, failing that, on its sprite renderer.
/// </summary>
public class LocalSprite : LocalComponent
{
    public string key = "";
    [SerializedField] private EnumSpriteType sprite_type_ = EnumSpriteType.NONE;
    [SerializedField] private Image? img_;
    [SerializedField] private SpriteRenderer? sprite_renderer_;

    public LocalSprite() : base(true) { }

    public EnumSpriteType spriteType => sprite_type_;

    protected override void OnLanguageChanged()
    {
        is_dirty_ = true;
        if (isChangeImmediately) Apply();
    }

    public void SetLocalSprite()
    {
        if (!is_dirty_) return;
        switch (sprite_type_)
        {
            case EnumSpriteType.SPRITE_RENDERER when !sprite_renderer_.IsNull():
                sprite_renderer_!.sprite = Localization.instance.GetSprite(key);
                break;
            case EnumSpriteType.IMAGE when !img_.IsNull():
                var sprite = Localization.instance.GetSprite(key);
                img_!.sprite = sprite;
                SetNativeSize(img_, sprite);
                break;
        }
        is_dirty_ = false;
    }

    protected override void OnCreate()
    {
        img_ = GetComponent<Image>();
        if (img_ is not null)
        {
            sprite_type_ = EnumSpriteType.IMAGE;
            return;
        }
        sprite_renderer_ = GetComponent<SpriteRenderer>();
        if (sprite_renderer_ is not null) sprite_type_ = EnumSpriteType.SPRITE_RENDERER;
    }

    protected override void Apply() => SetLocalSprite();

    // The image takes the sprite's own pixel size, as a language's picture may differ in shape.
    private static void SetNativeSize(Image image, Sprite? sprite)
    {
        var rt = image.rectTransform;
        if (sprite is null || rt is null) return;
        var size = new Vector2(sprite.rect.width, sprite.rect.height);
        // With stretched anchors the size is relative to the parent; keep the anchors and set the absolute size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }
}
