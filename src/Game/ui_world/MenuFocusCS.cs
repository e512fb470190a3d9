using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using static Trailblaze.Game.UiWorld.WorldMenuArt;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// Keyboard and gamepad focus for the world-space menus, shop, quit question, advertisement and controls page:
/// arrows, Tab, the D-pad or the stick move a visible focus between the buttons of whatever page is up, Enter,
/// Space or the pad's A press the focused one (exactly as a tap would). Under the mouse, a button shows a hover
/// ring and looks pressed while held. The back keys stay with the pages' own back-key handling.
/// </summary>
public class MenuFocusCS : Component
{
    private enum PageKind { None, Menu, Shop, Quit, Ad, Controls }

    private const int MenuLayerMask = 1 << MenuScriptCS.MenuLayer;

    private MenuScriptCS hMenuScriptCS = null!;
    private ShopScriptCS? hShopScriptCS;
    private QuitPanelCS? hQuitPanelCS;
    private AdvertisementCS? hAdvertisementCS;
    private ControlsPageCS? hControlsPageCS;
    private Camera HUDCamera = null!;

    private PageKind eKind;
    private SceneObject? goPage;
    // Room for the busiest page, so bringing a page up in play grows nothing.
    private readonly List<SceneObject> lButtons = new(64);
    private readonly List<BoxCollider> lColliders = new(64);
    private Vector2[] v2Centres = new Vector2[64];
    private Vector2[] v2HalfSizes = new Vector2[64];
    private int iFocused = -1;
    private bool bKeyboardMode = true;   // the focus shows until the mouse is used

    private SceneObject goFocusRing = null!, goHoverRing = null!;
    private MeshRenderer mrFocusRing = null!, mrHoverRing = null!;
    // Rings by plate size, kept for the game's life (a reloaded scene has the same buttons), so showing a
    // page again, or after play again, builds nothing.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, bool), Mesh> dRingMeshes = new();
    private SceneObject? goHovered, goPressed;
    private MeshRenderer? mrPressed;
    private Material? matPressedWas;
    private RayHit hit;

    private static readonly Color FocusColour = Color.Hex("#ffe14a");
    private static readonly Color HoverColour = new(1f, 1f, 1f, 0.55f);

    // Made with the type, not at the first press in play.
    private static readonly Material PressedLook = new("MenuPlatePressed", new Color(0.72f, 0.72f, 0.72f, 1f)) { Unlit = true };

    protected override void OnStart()
    {
        hMenuScriptCS = GetComponent<MenuScriptCS>()!;
        hShopScriptCS = Scene.Find("MenuGroup/Shop")?.GetComponent<ShopScriptCS>();
        hQuitPanelCS = hMenuScriptCS.quitpanel?.GetComponent<QuitPanelCS>();
        hAdvertisementCS = Scene.Find(ShopContent.AdObjectName)?.GetComponent<AdvertisementCS>();
        hControlsPageCS = Scene.Find("MenuGroup/" + ControlsPageCS.PageName)?.GetComponent<ControlsPageCS>();
        HUDCamera = Scene.Find("HUDMainGroup/HUDCamera")!.GetComponent<Camera>()!;

        goFocusRing = Node(Scene, "FocusRing", SceneObject, Vector3.Zero);
        mrFocusRing = Draw(goFocusRing, Primitives.Quad, new Material("MenuFocusRing", Color.White) { Unlit = true, Transparent = true });
        goFocusRing.SetActive(false);
        goHoverRing = Node(Scene, "HoverRing", SceneObject, Vector3.Zero);
        mrHoverRing = Draw(goHoverRing, Primitives.Quad, new Material("MenuHoverRing", Color.White) { Unlit = true, Transparent = true });
        goHoverRing.SetActive(false);
        prepareRings();
    }

    /// <summary>
    /// The rings of the pages a run comes back to (main menu, pause, game over) are made at the start-up,
    /// not when the page first comes up in play.
    /// </summary>
    private void prepareRings()
    {
        ReadOnlySpan<MenuScriptCS.MenuIDs> pages = [MenuScriptCS.MenuIDs.MainMenu, MenuScriptCS.MenuIDs.PauseMenu, MenuScriptCS.MenuIDs.GameOverMenu];
        foreach (var id in pages)
        {
            var page = hMenuScriptCS.getMenuObject((int)id);
            if (page == null) continue;
            lColliders.Clear();
            page.GetComponentsInChildren(lColliders, includeInactive: true);
            foreach (var c in lColliders)
            {
                var plate = c.SceneObject.GetComponent<MeshRenderer>();
                if (plate == null) continue;
                ringFor(plate.WorldBounds.Size, focus: true);
                ringFor(plate.WorldBounds.Size, focus: false);
            }
        }
        lColliders.Clear();
    }

    /// <summary>The focused button, or null (nothing focused, or the focus is hidden since the mouse took over).</summary>
    public SceneObject? getFocusedButton() => bKeyboardMode && iFocused >= 0 && iFocused < lButtons.Count ? lButtons[iFocused] : null;

    protected override void OnGui()
    {
        var (kind, page) = CurrentPage();
        if (kind != eKind || page != goPage)
        {
            eKind = kind;
            goPage = page;
            Collect();
            iFocused = bKeyboardMode ? DefaultFocus() : -1;
            ReleasePressedLook();
        }
        if (kind == PageKind.None)
        {
            goFocusRing.SetActive(false);
            goHoverRing.SetActive(false);
            return;
        }
        if (hControlsPageCS != null && kind == PageKind.Controls && hControlsPageCS.isCapturingKey())
        {
            goHoverRing.SetActive(false);
            PlaceRing(goFocusRing, mrFocusRing, getFocusedButton(), focus: true);
            return;
        }

        if (Input.PointerWentDown) bKeyboardMode = false;

        var move = MenuInput.Move(Input);
        if (move != FocusMove.None)
        {
            Collect();
            if (!bKeyboardMode || iFocused < 0 || iFocused >= lButtons.Count)
            {
                bKeyboardMode = true;
                iFocused = DefaultFocus();
            }
            else if (!Nudged(move))
            {
                var centres = Centres();
                iFocused = FocusNavigator.Next(centres, new ReadOnlySpan<Vector2>(v2HalfSizes, 0, centres.Length), iFocused, move);
            }
        }
        else if (MenuInput.PressDown(Input))
        {
            bool wasShown = bKeyboardMode && iFocused >= 0 && iFocused < lButtons.Count;
            bKeyboardMode = true;
            if (wasShown) Press(lButtons[iFocused]);
            else
            {
                Collect();
                iFocused = DefaultFocus();
            }
        }

        PlaceRing(goFocusRing, mrFocusRing, getFocusedButton(), focus: true);
        UpdatePointerLooks();
    }

    // A focused slider takes left and right for itself.
    private bool Nudged(FocusMove move)
    {
        if (move != FocusMove.Left && move != FocusMove.Right) return false;
        var slider = lButtons[iFocused].GetComponent<MenuSliderCS>();
        if (slider == null) return false;
        slider.nudge(move == FocusMove.Right ? +1 : -1);
        return true;
    }

    private (PageKind, SceneObject?) CurrentPage()
    {
        if (hAdvertisementCS != null && hAdvertisementCS.isAdShown()) return (PageKind.Ad, hAdvertisementCS.goAdPanel);
        if (hMenuScriptCS.quitpanel != null && hMenuScriptCS.quitpanel.ActiveInHierarchy && hMenuScriptCS.Enabled)
            return (PageKind.Quit, hMenuScriptCS.quitpanel);
        if (hControlsPageCS != null && hControlsPageCS.isPageUp()) return (PageKind.Controls, hControlsPageCS.SceneObject);
        if (hMenuScriptCS.Enabled && hMenuScriptCS.getCurrentMenu() >= 0)
            return (PageKind.Menu, hMenuScriptCS.getMenuObject(hMenuScriptCS.getCurrentMenu()));
        if (hShopScriptCS != null && hShopScriptCS.Enabled && hShopScriptCS.getCurrentMenu() >= 0)
            return (PageKind.Shop, hShopScriptCS.getPageObject(hShopScriptCS.getCurrentMenu()));
        return (PageKind.None, null);
    }

    // The quit question starts on its safe answer, so a stray Enter after the back key does not close the game.
    private int DefaultFocus()
    {
        if (eKind == PageKind.Quit && hQuitPanelCS?.goNoButton != null)
        {
            int no = lButtons.IndexOf(hQuitPanelCS.goNoButton);
            if (no >= 0) return no;
        }
        return FocusNavigator.FirstInReadingOrder(Centres());
    }

    /// <summary>The page's buttons: shown objects with both a collider and a plate (blockers have no plate).</summary>
    private void Collect()
    {
        lButtons.Clear();
        if (goPage == null) return;
        lColliders.Clear();
        goPage.GetComponentsInChildren(lColliders, includeInactive: false);
        var quit = hMenuScriptCS.quitpanel;
        foreach (var c in lColliders)
        {
            var o = c.SceneObject;
            if (!o.ActiveInHierarchy || o.GetComponent<MeshRenderer>() == null) continue;
            if (eKind == PageKind.Menu && quit != null && o.Transform.IsChildOf(quit.Transform)) continue;
            lButtons.Add(o);
        }
        if (v2Centres.Length < lButtons.Count)
        {
            v2Centres = new Vector2[lButtons.Count * 2];
            v2HalfSizes = new Vector2[lButtons.Count * 2];
        }
        if (iFocused >= lButtons.Count) iFocused = lButtons.Count - 1;
    }

    private ReadOnlySpan<Vector2> Centres()
    {
        for (int i = 0; i < lButtons.Count; i++)
        {
            var b = lButtons[i].GetComponent<MeshRenderer>()!.WorldBounds;
            var lo = HUDCamera.WorldToScreenPoint(b.Min);
            var hi = HUDCamera.WorldToScreenPoint(b.Max);
            v2Centres[i] = new Vector2((lo.X + hi.X) * 0.5f, (lo.Y + hi.Y) * 0.5f);
            v2HalfSizes[i] = new Vector2(MathF.Abs(hi.X - lo.X) * 0.5f, MathF.Abs(hi.Y - lo.Y) * 0.5f);
        }
        return new ReadOnlySpan<Vector2>(v2Centres, 0, lButtons.Count);
    }

    /// <summary>Presses a button as a tap on it would.</summary>
    private void Press(SceneObject button)
    {
        switch (eKind)
        {
            case PageKind.Ad: hAdvertisementCS!.closeAd(); break;
            case PageKind.Quit: hQuitPanelCS?.pressButton(button); break;
            case PageKind.Controls: hControlsPageCS!.pressButton(button); break;
            case PageKind.Menu:
                var extra = InParents<SettingsExtrasCS>(button);
                if (extra != null) extra.pressButton(button);
                else hMenuScriptCS.pressButton(button);
                break;
            case PageKind.Shop:
                var item = InParents<ShopItemCS>(button);
                if (item != null) item.pressButton(button);
                else hShopScriptCS!.pressButton(button);
                break;
        }
    }

    private static T? InParents<T>(SceneObject button) where T : Component
    {
        for (var t = button.Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- looks ------------------------------------------------------------------------------------

    private void UpdatePointerLooks()
    {
        SceneObject? under = null;
        if (Physics.Raycast(HUDCamera.ScreenPointToRay(Input.PointerPosition), out hit, 100000f, MenuLayerMask))
            under = isButton(hit.SceneObject) ? hit.SceneObject : null;
        goHovered = under;
        PlaceRing(goHoverRing, mrHoverRing, under != null && !Input.PointerHeld && under != getFocusedButton() ? under : null, focus: false);

        var pressed = Input.PointerHeld ? (goPressed ?? (Input.PointerWentDown ? under : null)) : null;
        if (pressed != null && under != pressed) pressed = goPressed == pressed ? pressed : null;
        if (pressed != goPressed)
        {
            ReleasePressedLook();
            if (pressed != null)
            {
                mrPressed = pressed.GetComponent<MeshRenderer>();
                if (mrPressed != null)
                {
                    matPressedWas = mrPressed.Material;
                    mrPressed.Material = PressedLook;
                }
                goPressed = pressed;
            }
        }
    }

    // By reference, in a loop: no equality comparer is made on the way (not even the first time, in play).
    private bool isButton(SceneObject o)
    {
        for (int i = 0; i < lButtons.Count; i++)
            if (ReferenceEquals(lButtons[i], o)) return true;
        return false;
    }

    private void ReleasePressedLook()
    {
        if (mrPressed != null) mrPressed.Material = matPressedWas;
        mrPressed = null;
        matPressedWas = null;
        goPressed = null;
    }

    /// <summary>True while a pressed look is shown on <paramref name="button"/> (for tests).</summary>
    public bool looksPressed(SceneObject button) => goPressed == button && mrPressed != null && mrPressed.Material == PressedLook;

    public bool looksHovered(SceneObject button) => goHovered == button && goHoverRing.ActiveSelf;

    private void PlaceRing(SceneObject ring, MeshRenderer renderer, SceneObject? around, bool focus)
    {
        var plate = around?.GetComponent<MeshRenderer>();
        if (plate == null)
        {
            ring.SetActive(false);
            return;
        }
        var b = plate.WorldBounds;
        renderer.Mesh = ringFor(b.Size, focus);
        ring.Transform.Position = new Vector3(b.Center.X, b.Center.Y, b.Max.Z + 0.3f);
        ring.SetActive(true);
    }

    private static Mesh ringFor(Vector3 size, bool focus)
    {
        var key = ((int)MathF.Round(size.X * 4), (int)MathF.Round(size.Y * 4), focus);
        if (!dRingMeshes.TryGetValue(key, out var mesh))
            mesh = dRingMeshes.GetOrAdd(key, RingMesh(size.X, size.Y, focus ? 2.6f : 1.4f, focus ? FocusColour : HoverColour));
        return mesh;
    }

    /// <summary>A plate a margin larger than the button, behind it: the button covers its middle, a rim shows.</summary>
    private static Mesh RingMesh(float width, float height, float margin, Color colour)
    {
        var m = new MeshBuilder();
        float w = width + 2 * margin, h = height + 2 * margin;
        float r = MathF.Min(6f, h * 0.45f);
        AddRoundedRect(m, Vector2.Zero, w, h, r, colour, colour, 0f);
        return m.Build("MenuFocusRing");
    }
}
