@echo off
rem The game's program from a clone for cmd.exe: `runner COMMAND ...`; the work is done by runner.ps1 beside it.
setlocal
set "RUNNER_LAUNCHER=%~0"
powershell -NoProfile -ExecutionPolicy Bypass -File "%~dp0runner.ps1" %*
exit /b %ERRORLEVEL%
