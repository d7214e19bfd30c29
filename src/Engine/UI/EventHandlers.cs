namespace Engine.UI;

// Pointer and keyboard events of the UI. A component receives an event when it sits on the object that was hit,
// or on the nearest object above it that has a receiver of that kind; every live receiver on that object gets it.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>A press and release over the same receiver, without a drag or a long press in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Sent at the press to the receiver that would get a drag (scroll views stop their motion here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>The pointer was held still on the receiver for <see cref="EventSystem.LongPressSeconds"/>; no click follows.</summary>
public interface ILongPressHandler { void OnLongPress(PointerEventData eventData); }

/// <summary>The mouse wheel turned over the receiver.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>The submit key (Enter) while the receiver's object is selected.</summary>
public interface ISubmitHandler { void OnSubmit(BaseEventData eventData); }

public interface ISelectHandler { void OnSelect(BaseEventData eventData); }

public interface IDeselectHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>A selected receiver that takes the keyboard while it is focused (text entry): no submit or navigation then.</summary>
public interface IKeyboardFocus { bool HasKeyboardFocus { get; } }
