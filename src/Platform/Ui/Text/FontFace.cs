/*
 * Indexes the four-slot path and typeface arrays, so values must stay 0 to 3.
 */
namespace Platform.Ui.Text;

public enum FontFace { Regular, Bold, Italic, BoldItalic }
