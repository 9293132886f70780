using System.Collections;
using System.Numerics;
using TetherGlide.Engine;
using TetherGlide.Game.Core;
using TetherGlide.Game.Motion;

namespace TetherGlide.Game.Screens;

/// <summary>
/// The page manager: exactly one full-screen page is current. A switch fades the loading panel in (when
/// asked), lets the current page hide itself, destroys it, puts a fresh instance of the new template on the
/// canvas and fades the panel out. <see cref="isLoading"/> drops any request made during a switch.
/// </summary>
public sealed class UI : Behaviour
{
    private const float PANEL_FADE = 0.2f;

    public static UI? Instance => Registry.Get<UI>();

    public Transform UICanvas = null!;
    public UiImage iLoadingPanel = null!;
    public Prefab? menuPrefab;
    public Prefab? gamePlayPrefab;
    public Prefab? gameOverPrefab;
    public Prefab? purchasePrefab;
    public readonly List<Prefab> pages = new();
    public Prefab? previousActivePage;
    public SceneObject? currentActivePage;
    public bool isLoading;
    private int lastSwitchFrame = -1;
    private Routine? panelFadeOut;

    protected override void Awake()
    {
        Registry.Claim(this);
        InitPages();
    }

    public void InitPages()
    {
        if (currentActivePage.Exists() && currentActivePage.GetComponent<UIPage>() == null)
            currentActivePage.AddComponent<UIPage>();
        AddTemplate(menuPrefab);
        AddTemplate(gamePlayPrefab);
        AddTemplate(gameOverPrefab);
        AddTemplate(purchasePrefab);
    }

    private void AddTemplate(Prefab? template)
    {
        if (template != null) pages.Add(template);
    }

    /// <summary>The name of the page on screen, or null when there is none.</summary>
    public string? currentPageName => currentActivePage.Exists() ? currentActivePage.name : null;

    /// <summary>Switches to a new instance of <paramref name="UIPagePrefab"/>; ignored during a switch.</summary>
    public void Show(Prefab UIPagePrefab, bool isToDestroy = true, bool isToShowLoadingPanel = true)
    {
        // One switch per frame: a page that answers at once would otherwise let a second request through.
        if (isLoading || lastSwitchFrame == GameTime.frameCount) return;
        lastSwitchFrame = GameTime.frameCount;
        StartRoutine(ShowingUI(UIPagePrefab, isToDestroy, isToShowLoadingPanel));
    }

    private IEnumerator ShowingUI(Prefab UIPagePrefab, bool isToDestroy, bool isToShowLoadingPanel)
    {
        isLoading = true;
        if (isToShowLoadingPanel)
        {
            // The last switch's fade-out may still run; left alone it would hide this switch's panel.
            StopRoutine(panelFadeOut);
            iLoadingPanel.gameObject.SetActive(true);
            yield return StartRoutine(FadeTo(iLoadingPanel, 1, PANEL_FADE));
        }
        // With no page on screen the new one is created at once, so a lost page cannot jam the manager.
        if (currentActivePage.Exists()) HideCurrentPage(isToDestroy, _ => CreatePage(UIPagePrefab));
        else CreatePage(UIPagePrefab);
        yield return null;
    }

    public void HideCurrentPage(bool isToDestroy, Action<bool>? isHidden = null)
    {
        var current = currentActivePage;
        if (!current.Exists()) return;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].name != current.name) continue;
            previousActivePage = pages[i];
            break;
        }
        var page = current.GetComponent<UIPage>() ?? current.AddComponent<UIPage>();
        page.Hide(_ =>
        {
            if (isToDestroy) SceneObject.Destroy(current);
            isHidden?.Invoke(true);
        });
    }

    private void CreatePage(Prefab template)
    {
        var instance = template.Instantiate(UICanvas);
        // Whatever corner offsets the template was authored with, the page fills the canvas.
        var rect = UiRect.Of(instance);
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        instance.transform.localPosition = Vector3.Zero;
        instance.AddComponent<UIPage>();
        instance.name = template.name;
        currentActivePage = instance;
        isLoading = false;
        panelFadeOut = StartRoutine(HideLoadingPanel());
    }

    public IEnumerator HideLoadingPanel()
    {
        yield return StartRoutine(FadeTo(iLoadingPanel, 0, PANEL_FADE));
        iLoadingPanel.gameObject.SetActive(false);
    }

    /// <summary>The loading panel's fade: the timed UI-image fade of <see cref="Actions.FadeTo(UiImage, float, float)"/>.</summary>
    public static IEnumerator FadeTo(UiImage image, float aValue, float duration) => Actions.FadeTo(image, aValue, duration);

    /// <summary>The timed move of <see cref="Actions.Move"/>, for a transform.</summary>
    public static IEnumerator MoveTo(Transform trans, Vector3 position, float duration) => Actions.Move(trans.gameObject, position, duration);
}
