using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>Goes to a scene from a button, with the tap click.</summary>
public sealed class Simple : Base
{
    public string goScene = "";

    public override void Start2()
    {
        try
        {
            var click = World.Assets.LoadAudio("Audio/monyu");
            if (click is not null) audPuni = click;
        }
        catch (Exception)
        {
            // No click sound: the button still works.
        }
    }

    public override void Update2() { }

    public void GoScene() => LoadScene(goScene);
}

/// <summary>The title splash: fades in, holds, fades out, and goes on to the opening after 5 seconds.</summary>
public sealed class TopControl : Base
{
    public float alf = -1f;
    public float add = 1f;

    public override void Start2()
    {
        SetAlpha(Owner, 0);
        CallLater(nameof(Next), 5);
    }

    public override void Update2()
    {
        alf += add * World.Time.DeltaTime;
        SetAlpha(Owner, alf);
        if (alf > 2) add = -1;
    }

    public void Next() => LoadScene("op");
}

/// <summary>Removes its object: 1 when it leaves the view, 2 by fading out, 3 by fading out and hiding.</summary>
public sealed class _Amin : Base
{
    public int Type;
    public float alf;

    public override void Start2() { }

    public override void Update2()
    {
        switch (Type)
        {
            case 1:
                if (!ifCameraIn()) World.Destroy(Owner);
                break;
            case 2:
            case 3:
                SetAlpha(Owner, alf);
                alf -= World.Time.DeltaTime;
                if (alf <= 0)
                {
                    if (Type == 2) World.Destroy(Owner);
                    else Owner.SetActive(false);
                }
                break;
        }
    }
}

/// <summary>Loops through its sprites, one step each time more than <see cref="delTime"/> has passed.</summary>
public sealed class _Animation : Behaviour
{
    public int idx;
    public Sprite[] sprites = [];
    public float delTime = 0.1f;
    public float ttime;

    protected override void OnUpdate()
    {
        ttime += World.Time.DeltaTime;
        if (ttime <= delTime) return;
        var image = Owner.GetComponent<Image>();
        if (image is not null) image.sprite = sprites[idx];
        var sr = Owner.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.sprite = sprites[idx];
        idx++;
        if (idx >= sprites.Length) idx = 0;
        ttime = 0;
    }
}

/// <summary>A button that calls back with a payload.</summary>
public sealed class _Button : Base
{
    public delegate void dOnClick(object? o);

    [NotData] public object? tObject;
    [NotData] public dOnClick? _dOnClick;

    public override void Start2() { }

    public override void Update2() { }

    public void OnClick() => _dOnClick?.Invoke(tObject);
}

/// <summary>Pointer state to poll: pressed now, pressed since the last ask, released since the last ask.</summary>
public sealed class ButtonState : Behaviour
{
    public bool pressed;
    public bool down;
    public bool up;

    public void OnPointerDown()
    {
        Debug.Log("OnPointerDown");
        if (!pressed) down = true;
        pressed = true;
    }

    public void OnPointerUp()
    {
        Debug.Log("OnPointerUp");
        if (pressed) up = true;
        pressed = false;
    }

    public bool IsPressed() => pressed;

    public bool IsDown()
    {
        var d = down;
        down = false;
        return d;
    }

    public bool IsUp()
    {
        var u = up;
        up = false;
        return u;
    }
}

/// <summary>Hooks for the end of an animation.</summary>
public sealed class AnimEnd : Behaviour
{
    public void End() => Owner.SetActive(false);

    public void ObjDestroy() => World.Destroy(Owner);
}

/// <summary>The close button of the alert pop-up.</summary>
public sealed class Alert : Behaviour
{
    public void clbtn() => World.Destroy(Owner);
}

/// <summary>A picture drawn in the player's language: <see cref="ja"/> on Japanese systems, <see cref="en"/> on others.</summary>
public sealed class LanSprite : Behaviour
{
    public Sprite? ja;
    public Sprite? en;

    protected override void OnStart()
    {
        var sprite = World.Device.SystemLanguage == "Japanese" ? ja : en;
        if (sprite is null) return;
        if (Owner.GetComponent<Image>() is { } img) img.sprite = sprite;
        if (Owner.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = sprite;
    }
}
