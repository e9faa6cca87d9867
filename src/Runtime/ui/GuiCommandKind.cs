/*
 * ImmediateGui keeps only Box, Button and TextField rectangles for next-frame hit tests.
 */
namespace Duskride.Runtime;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
    TextField,
    Bar,
}
