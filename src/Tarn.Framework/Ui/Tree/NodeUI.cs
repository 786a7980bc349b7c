using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace TreeMenuSpace;

/// <summary>
/// One row of a tree menu: indented by depth, an arrow that opens and closes the node's children (shown only when
/// it has some), and a name that turns red when the row is selected. A click on the row selects it.
/// </summary>
public class NodeUI : Component
{
    static readonly Color Selected = Color.Red;
    static readonly Color Unselected = Color.Black;

#pragma warning disable CA1051 // set in the row template and by the menu
    /// <summary>The tree node this row shows; set by the tree menu.</summary>
    public NodeData? Data;
    /// <summary>The button that opens and closes the node.</summary>
    public Button? btnArrow;
    /// <summary>The text that shows the node's name.</summary>
    public Text? textName;
    /// <summary>The row's rectangle, placed by the tree menu.</summary>
    public new RectTransform? rectTransform;
    public Action<NodeUI>? BtnOnClick;
    public Action<NodeUI>? ClickSelf;
#pragma warning restore CA1051

    // The row's right edge as the template places it, from its anchors: indented rows keep it, so deeper rows are
    // narrower instead of sticking out further.
    float rightEdge;
    Button? rowButton;
    Action? clickSelf;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        if (rectTransform is not null) rightEdge = rectTransform.anchoredPosition.X + (1 - rectTransform.pivot.X) * rectTransform.sizeDelta.X;
        btnArrow?.onClick.AddListener(OnArrowClick);
        rowButton = GetComponent<Button>();
        clickSelf = OnClickSelf;
        rowButton?.onClick.AddListener(OnRowClick);
    }

    // The row template may bind OnClickSelf to its button itself; then that binding selects and this one stands down.
    void OnRowClick()
    {
        if (!rowButton!.onClick.HasListener(clickSelf!)) OnClickSelf();
    }

    /// <summary>Shows a node: its name, its indentation, and the arrow when it has children.</summary>
    public void SetData(NodeData node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Data = node;
        if (textName is not null) textName.text = node.Name;
        if (rectTransform is not null) Indent(rectTransform, node.LevelX * 10);
        btnArrow?.gameObject.SetActive(node.NodeDatas.Count > 0);
        TurnArrow();
    }

    /// <summary>Moves the row in by the indentation and narrows it by as much, so that its right edge stays put.</summary>
    void Indent(RectTransform row, float indentation)
    {
        row.anchoredPosition = new Vector2(indentation, 0);
        var share = 1 - row.pivot.X;
        if (share > 0) row.sizeDelta = new Vector2((rightEdge - indentation) / share, row.sizeDelta.Y);
    }

    /// <summary>The name red when selected, black otherwise.</summary>
    public void Select(bool selected)
    {
        if (textName is not null) textName.color = selected ? Selected : Unselected;
    }

    /// <summary>Puts the row at its node's row: shown rows below the top, hidden ones far above the list.</summary>
    public void SetPos()
    {
        if (rectTransform is null || Data is null) return;
        rectTransform.anchoredPosition = new Vector2(rectTransform.anchoredPosition.X, -(Data.widthPos * Data.LevelY));
    }

    public void DestroyItem()
    {
        Data = null;
        Destroy(gameObject);
        BtnOnClick = null;
        ClickSelf = null;
    }

    /// <summary>Selects the row; only nodes at depth 3 or deeper can be selected.</summary>
    public void OnClickSelf()
    {
        if (Data is null || Data.LevelX < 3) return;
        ClickSelf?.Invoke(this);
        CLog.Log(Data.id);
    }

    void OnArrowClick()
    {
        BtnOnClick?.Invoke(this);
        TurnArrow();
    }

    // Open points down (0°), closed points sideways (90°).
    void TurnArrow()
    {
        if (btnArrow is null || Data is null) return;
        btnArrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Data.NodeIsOpen ? 0f : MathF.PI / 2);
    }
}
