; The per-user installer of GemFuse for Windows, made by packaging/build.sh with makensis:
;   makensis -DVERSION=0.1.0 -DPACKAGE=DIR -DFILES=LIST.nsh -DOUTFILE=SETUP.exe installer.nsi
; PACKAGE is the folder of the game, FILES the list of its files for the uninstaller. It installs without
; administrator rights into %LOCALAPPDATA%\Programs\GemFuse, adds a Start-menu entry and an uninstaller that Windows
; lists under installed apps. The player's data, %LOCALAPPDATA%\GemFuse, is another folder: the uninstaller keeps it.

; The game runs on 64-bit Windows only, and so does its installer.
Target amd64-unicode
SetCompressor /SOLID lzma
RequestExecutionLevel user
ManifestDPIAware true

!include MUI2.nsh

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\GemFuse"

Name "GemFuse"
OutFile "${OUTFILE}"
InstallDir "$LOCALAPPDATA\Programs\GemFuse"
BrandingText "GemFuse ${VERSION}"

VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "GemFuse"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileDescription" "GemFuse installer"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "CompanyName" "The GemFuse developers"
VIAddVersionKey "LegalCopyright" "Copyright © 2026-2027 The GemFuse developers"

!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_FINISHPAGE_RUN "$INSTDIR\gemfuse.exe"
!define MUI_FINISHPAGE_RUN_TEXT "Play GemFuse"
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

Section "GemFuse"
    ; An older version's files go first, by that version's own list, so that none is left behind.
    IfFileExists "$INSTDIR\uninstall.exe" 0 +2
        ExecWait '"$INSTDIR\uninstall.exe" /S _?=$INSTDIR'

    SetOutPath "$INSTDIR"
    File /r "${PACKAGE}/*"
    WriteUninstaller "$INSTDIR\uninstall.exe"
    CreateShortcut "$SMPROGRAMS\GemFuse.lnk" "$INSTDIR\gemfuse.exe"

    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "GemFuse"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "The GemFuse developers"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\gemfuse.exe"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\uninstall.exe"'
    WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\uninstall.exe" /S'
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" ${SIZE_KB}
SectionEnd

; Only the files this version installed, and their folders once empty: the folder may have been chosen with /D=,
; and whatever else is in it stays.
Section "Uninstall"
    Delete "$SMPROGRAMS\GemFuse.lnk"
    !include "${FILES}"
    Delete "$INSTDIR\uninstall.exe"
    RMDir "$INSTDIR"
    DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd
