/*
 * Displays the MailData passed to OnOpen, with its attachments in a recycling scroller that uses
 * this form as delegate. Claim sends the request through GameEntry.Mail, and its callback
 * dispatches FormMail_ClaimFinish, on which the mail list redraws itself. The claim button's state
 * follows the mail's own HasAttachments and IsClaimed values.
 */
using System.Numerics;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.Data;
using TamselScript.Mail;

namespace TamselScript.UI;

/// <summary>One mail: its title, text and attachments, and the claim button while something is left to claim.</summary>
public class FormMailDetail : UIFormBase, IRecyclingScrollerDelegate
{
    [Serialized] public Engine.Objects.SceneObject? loadingAnim;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnRecieve;
    [Serialized] public Label? txtTitle;
    [Serialized] public Label? txtContent;
    [Serialized] public FormBagRowCellView? bagRowCellView;
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public float _cellScale = 1f;

    /// <summary>
    /// Width of the row template before scaling; it stays 0 when there is no template.
    /// </summary>
    private float _slotSize;
    private bool _setUp;

    public MailData? Mail { get; private set; }
    private List<ItemDataObj>? _items;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnClose?.SetClickAction(Close);
        btnRecieve?.SetClickAction(Claim);
        // Taken from the template itself, which is then hidden because only the scroller's views
        // are shown.
        if (bagRowCellView?.SceneObject.GetComponent<RectTransform>() is { } rect) _slotSize = rect.Rect.Width;
        bagRowCellView?.SceneObject.SetActive(false);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        if (_scroller is not null) _scroller.Delegate = this;
        // Any other payload ends here and leaves the mail and texts of the previous opening in
        // place.
        if (userData is not MailData mail) return;
        Mail = mail;
        // Assigned before ReloadData, because the scroller takes its cell count and contents from
        // this list.
        _items = mail.DropList;
        if (txtTitle is not null) txtTitle.Text = mail.Title ?? "";
        if (txtContent is not null) txtContent.Text = mail.Content ?? "";
        loadingAnim?.SetActive(false);
        _scroller?.ReloadData(0f);
        btnRecieve?.SceneObject.SetActive(mail.HasAttachments);
        // The button is activated first and its interactable state set a frame later. A claimed
        // mail with attachments keeps the button visible but disabled.
        if (mail.HasAttachments) MainThread.NextFrame(() => btnRecieve?.SetInteractable(!mail.IsClaimed));
    }

    public void Claim()
    {
        // A claim needs an opened mail that is not yet claimed and a mail module; otherwise
        // nothing is sent and the animation stays off.
        if (Mail is not { } mail || mail.IsClaimed || GameEntry.Mail is not { } mails) return;
        loadingAnim?.SetActive(true);
        mails.ClaimMail(mail, () =>
        {
            // The mail travels with the event, so listeners can tell which one the claim was for.
            GameEntry.Event?.CommonEvent.Dispatch(UIEventDefine.FormMail_ClaimFinish, mail);
            loadingAnim?.SetActive(false);
            // A failed claim leaves the mail claimable.
            btnRecieve?.SetInteractable(!mail.IsClaimed);
        });
        btnRecieve?.SetInteractable(false);
    }

    public int CellCount(RecyclingScroller scroller) => _items?.Count ?? 0;

    /// <summary>
    /// Size along the list after scaling: a width of 200 at scale 0.8 gives 160. It has to use the
    /// same factor as CellView, or rows would overlap or leave gaps.
    /// </summary>
    public float CellSize(RecyclingScroller scroller, int dataIndex) => _slotSize * _cellScale;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        // The scroller needs the template's RecyclingCellView component, while the item is set
        // through the FormBagRowCellView on the same object.
        var view = scroller.GetCellView(bagRowCellView!.SceneObject.GetComponent<RecyclingCellView>()!);
        view.SceneObject.SetActive(true);
        view.SceneObject.GetComponent<FormBagRowCellView>()!.SetItem(_items![dataIndex]);
        // Copied to a local so that the delayed lambda uses the scale in force when the cell was
        // requested.
        var scale = _cellScale;
        // Applied on the next frame, after the scroller has received the view from this call.
        MainThread.NextFrame(() => view.Transform.LocalScale = new Vector3(scale, scale, scale));
        return view;
    }
}
