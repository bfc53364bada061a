namespace Forklift.Game.Presentation;

/// <summary>
/// Marks a canvas whose texts carry interface terms. The translation itself needs no walk of the tree: a
/// text is translated when its term is set and again when the language changes (<c>UiText.Term</c>,
/// <c>UiSystem.RefreshTerms</c>), so this component has no per-frame step.
/// </summary>
public sealed class TermTranslator : Behaviour;
